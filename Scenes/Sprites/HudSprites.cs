using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>
/// The crosshair's three looks and the inventory bar's frames, drawn in code once per process. The crosshair is
/// white with a dark rim, so it shows on the moonlit sky and on a lit wall alike.
/// </summary>
public static class HudSprites
{
    public const int CrossSize = 64;
    public const int SlotSize = 128;

    private static readonly Color Bone = new(0.96f, 0.95f, 0.9f);
    private static readonly Color Ember = new(1f, 0.72f, 0.32f);

    private static readonly Lazy<Sprite> LittleSprite = new(() => DrawLittle());
    private static readonly Lazy<Sprite> BigSprite = new(() => DrawBig());
    private static readonly Lazy<Sprite> SelectedSprite = new(() => DrawSelected());
    private static readonly Lazy<Sprite> EmptySprite = new(() => DrawEmpty());
    private static readonly Lazy<Sprite> MarkerSprite = new(() => DrawMarker());

    /// <summary>Over anything else: a small dot.</summary>
    public static Sprite CrossLittle => LittleSprite.Value;

    /// <summary>Over something that can be taken or a door within reach: four arms round an open middle.</summary>
    public static Sprite CrossBig => BigSprite.Value;

    /// <summary>Over something being carried: the arms closed into a ring round the dot.</summary>
    public static Sprite CrossSelected => SelectedSprite.Value;

    /// <summary>An empty slot: a faint inner frame, so the bar reads as four places to fill.</summary>
    public static Sprite EmptySlot => EmptySprite.Value;

    /// <summary>The frame round the selected slot.</summary>
    public static Sprite SlotMarker => MarkerSprite.Value;

    private static Sprite DrawLittle()
    {
        var c = new IconCanvas(CrossSize);
        return c.Fill(Sd.Circle(Vector2.Zero, 0.15f), Bone, rim: 0.09f).ToSprite("crossLittle");
    }

    private static Sprite DrawBig()
    {
        var c = new IconCanvas(CrossSize);
        var arms = Sd.Union(
            Sd.Segment(new Vector2(0, 0.3f), new Vector2(0, 0.72f), 0.07f),
            Sd.Segment(new Vector2(0, -0.3f), new Vector2(0, -0.72f), 0.07f),
            Sd.Segment(new Vector2(0.3f, 0), new Vector2(0.72f, 0), 0.07f),
            Sd.Segment(new Vector2(-0.3f, 0), new Vector2(-0.72f, 0), 0.07f));
        c.Fill(arms, Bone, rim: 0.07f);
        return c.Fill(Sd.Circle(Vector2.Zero, 0.08f), Bone, rim: 0.06f).ToSprite("crossBig");
    }

    private static Sprite DrawSelected()
    {
        var c = new IconCanvas(CrossSize);
        c.Fill(Sd.Ring(Vector2.Zero, 0.55f, 0.075f), Ember, rim: 0.07f);
        return c.Fill(Sd.Circle(Vector2.Zero, 0.12f), Ember, rim: 0.06f).ToSprite("crosSelected");
    }

    private static Sprite DrawEmpty()
    {
        var c = new IconCanvas(SlotSize);
        var frame = Sd.Box(Vector2.Zero, new Vector2(0.62f), round: 0.16f).Minus(Sd.Box(Vector2.Zero, new Vector2(0.58f), round: 0.13f));
        return c.Fill(frame, new Color(1, 1, 1, 0.22f), rim: 0).ToSprite("emptyIcon");
    }

    private static Sprite DrawMarker()
    {
        var c = new IconCanvas(SlotSize);
        var frame = Sd.Box(Vector2.Zero, new Vector2(0.95f), round: 0.24f).Minus(Sd.Box(Vector2.Zero, new Vector2(0.86f), round: 0.18f));
        return c.Fill(frame, Ember, rim: c.Rim * 0.6f).ToSprite("itemSelected");
    }
}
