namespace Stillhouse.Scripts;

/// <summary>What a press would do now: the virtual button, the word for the action, and its place among the others.</summary>
public readonly record struct PromptAction(int Order, string Button, string Action);

/// <summary>
/// A behaviour whose rule acts on a press. It answers from the very condition its rule tests, so the prompt can
/// never promise what the press would not do.
/// </summary>
public interface IPromptSource
{
    /// <summary>Whether a press of the answer's button would act now, and what it would do.</summary>
    bool WouldAct(out PromptAction action);
}

/// <summary>
/// Which prompt wins when several rules would act on one press: being held or hidden first, then the thing aimed
/// at, then what acts on mere nearness, then the throw.
/// </summary>
public static class PromptOrder
{
    public const int Trapped = 0;
    public const int Hidden = 10;
    public const int Puzzle = 20;
    public const int PickUp = 30;
    public const int AimedDoor = 40;
    public const int Door = 45;
    public const int Near = 50;
    public const int Throw = 60;
}
