using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>The rift at the end of the basement: the player who walks in goes to the desert.</summary>
[SceneNeeds(OnObject = typeof(Collider))]
public class GodesertScript : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player") Scenes.Load("DesertEmpty");
    }
}
