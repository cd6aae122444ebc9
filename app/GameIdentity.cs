using Stillhouse.Platform;

namespace Stillhouse.Game;

/// <summary>The one place the game's name is given: the window's title, its folders and its messages follow it.</summary>
internal static class GameIdentity
{
    public static readonly AppIdentity App = new("Stillhouse", "stillhouse");
}
