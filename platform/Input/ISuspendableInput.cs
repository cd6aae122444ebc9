namespace Stillhouse.Platform;

/// <summary>An input source that can forget what was made while the game was suspended (an ad showing).</summary>
public interface ISuspendableInput
{
    /// <summary>Drops every input made since the last poll; what is held now counts only once it is let go and made again.</summary>
    void Drop();
}
