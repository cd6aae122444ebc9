/*
 * Holds the fixed wording, colours and layout of one advertisement card as plain data, with no
 * behaviour of its own.
 */
using Stillhouse.Platform;

namespace Stillhouse.Content.Prefabs;

/// <summary>The studio's house ad: what the advertising component shows after a catch.</summary>
public static class HouseAd
{
    /// <summary>
    /// Rectangles share the card's coordinates rather than being offsets from its corner, so moving
    /// the card means moving each one; all centre on x = 640, as 340 + 600/2 and 560 + 160/2 show.
    /// </summary>
    public static readonly HouseAdContent Content = new(
        Card: new UiRect(340, 180, 600, 360),
        CardColor: new Color(0.09f, 0.08f, 0.12f, 1f),
        Lines:
        [
            new("STILLHOUSE", new UiRect(340, 230, 600, 70), 54, new Color(0.93f, 0.86f, 0.66f, 1f)),
            new("Someone is always home.", new UiRect(340, 310, 600, 40), 26, new Color(0.78f, 0.78f, 0.84f, 1f)),
            new("Tell a friend who likes the dark.", new UiRect(340, 360, 600, 36), 22, new Color(0.6f, 0.6f, 0.68f, 1f)),
        ],
        Close: new("CLOSE", new UiRect(560, 440, 160, 56), 24, Color.White),
        CloseColor: new Color(0.55f, 0.16f, 0.14f, 1f));
}
