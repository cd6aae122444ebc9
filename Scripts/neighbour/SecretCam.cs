using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>A security camera. For now only the alert flag the neighbours poll.</summary>
public class SecretCam : Behaviour
{
    /// <summary>The camera has spotted the player within the last 4 s.</summary>
    public bool SeePlayer;
}
