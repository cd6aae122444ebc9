namespace Stillhouse.Platform;

/// <summary>
/// A behaviour that keeps its own look angles (yaw and pitch it adds input to). When code other than the look
/// itself turns the view, as a script's aim does, it calls this so the next look step starts from the new view.
/// </summary>
public interface ILookState
{
    void SyncLook();
}
