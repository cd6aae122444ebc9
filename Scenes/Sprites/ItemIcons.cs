/*
 * Paints a fixed set of inventory pictures and hands them out by name. A table pairs each name
 * with a painter, and the first read of All or call to Named runs the whole table, giving each
 * painter a fresh IconCanvas and turning the result into a Sprite. Painters work in canvas units
 * from -1 to 1 with y up, composing Sd distance functions and laying them down back to front, so
 * the order of Fill and Shade calls decides what hides what. Most tilted objects are laid out
 * straight first, then turned about the canvas centre by one shared angle.
 */
using System.Numerics;
using Stillhouse.Platform;

namespace Stillhouse.Content.Sprites;

/// <summary>
/// The inventory's icons, one for every object the player can carry, drawn in code once per process. Each is a
/// bold, rimmed picture in the object's own colours on clear ground, so it reads on a 64-pixel slot. The sprite's
/// name is what a carryable object asks for.
/// </summary>
public static class ItemIcons
{
    /// <summary>
    /// Pixels per side. The canvas spans 2 units, so a pixel is 2 / 128 = 0.0156 units and the
    /// default rim is 3.2 pixels, or 0.05 units; at 64 pixels it still shows 1.6 pixels wide.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// These values are lookup keys: Named compares them exactly, case included, so changing one
    /// means changing whatever asks for it.
    /// </summary>
    public const string RedKey = "redkeyico";
    public const string GreenKey = "greenkeyico";
    public const string BlueKey = "bluekeyico";
    public const string YellowKey = "yellowkeyico";
    public const string Crowbar = "crowbarico";
    public const string Keycard = "keycardico";
    public const string Battery = "batteryico";
    public const string Axe = "axeico";
    public const string Shovel = "shovelico";

    /// <summary>The coffin lid, once it can be carried.</summary>
    public const string Wood = "woodico";

    public const string Box1 = "box1ico";
    public const string Box2 = "box2ico";
    public const string Bottle1 = "bottle1ico";
    public const string Bottle2 = "bottle2ico";
    public const string Bottle3 = "bottle3ico";
    public const string Can1 = "can1ico";
    public const string Can2 = "can2ico";
    public const string PaintCan = "paintcanico";
    public const string Radio = "radioico";
    public const string Book1 = "book1ico";
    public const string Book2 = "book2ico";
    public const string Book3 = "book3ico";

    // Keys share a shape and differ by the colour of their metal.
    public static readonly Color RedMetal = new(0.86f, 0.16f, 0.12f);
    public static readonly Color GreenMetal = new(0.2f, 0.7f, 0.26f);
    public static readonly Color BlueMetal = new(0.22f, 0.42f, 0.95f);
    public static readonly Color YellowMetal = new(0.98f, 0.8f, 0.16f);

    /// <summary>
    /// The order here is the order of All. A new icon needs an entry as well as a constant, since a
    /// name without an entry is never drawn and Named returns null for it. Lambdas supply the extra
    /// arguments where several icons share a painter.
    /// </summary>
    private static readonly (string Name, Action<IconCanvas> Draw)[] Drawers =
    [
        (RedKey, c => Key(c, RedMetal)),
        (GreenKey, c => Key(c, GreenMetal)),
        (BlueKey, c => Key(c, BlueMetal)),
        (YellowKey, c => Key(c, YellowMetal)),
        (Crowbar, DrawCrowbar),
        (Keycard, DrawKeycard),
        (Battery, DrawBattery),
        (Axe, DrawAxe),
        (Shovel, DrawShovel),
        (Wood, DrawLid),
        (Box1, DrawCardboardBox),
        (Box2, DrawCrate),
        (Bottle1, c => WineBottle(c)),
        (Bottle2, c => BeerBottle(c)),
        (Bottle3, c => MilkBottle(c)),
        (Can1, DrawSodaCan),
        (Can2, DrawTin),
        (PaintCan, DrawPaintCan),
        (Radio, DrawRadio),
        (Book1, c => ClosedBook(c, new Color(0.72f, 0.12f, 0.1f), new Color(0.95f, 0.78f, 0.3f), -14)),
        (Book2, c => ClosedBook(c, new Color(0.16f, 0.28f, 0.7f), new Color(0.92f, 0.92f, 0.88f), 12)),
        (Book3, DrawOpenBook),
    ];

    /// <summary>
    /// Lazy runs the painters once, on first use, and other threads wait for that run. If a painter
    /// throws, the exception is kept and thrown again at each later access, so one broken icon
    /// takes the whole set with it.
    /// </summary>
    private static readonly Lazy<Sprite[]> AllSprites = new(() => [.. Drawers.Select(d => Draw(d.Name, d.Draw))]);

    /// <summary>Every icon, in a fixed order: what the inventory holds in its icon list.</summary>
    public static Sprite[] All => AllSprites.Value;

    /// <summary>The icon of that name; none when there is no such icon.</summary>
    public static Sprite? Named(string name)
    {
        // The first call draws the full set, whichever name is asked for; after that it is a short
        // linear search.
        foreach (var s in All)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// A new canvas for each icon starts clear, so nothing painted for one shows up in the next.
    /// </summary>
    private static Sprite Draw(string name, Action<IconCanvas> draw)
    {
        var canvas = new IconCanvas(Size);
        draw(canvas);
        return canvas.ToSprite(name);
    }

    /// <summary>
    /// Scales the colour and keeps its alpha. A smaller factor is darker: 0.6 takes a red of 0.86
    /// to 0.516, and 1 changes nothing.
    /// </summary>
    private static Color Darker(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>
    /// Here a larger factor is lighter, the other way round from Darker: 0 changes nothing and 1
    /// gives white. With 0.25 a red of 0.86 becomes 0.895.
    /// </summary>
    private static Color Lighter(Color c, float f) => Color.Lerp(c, Color.White, f);

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- keys, tools and parts ------------------------------------------------------------------

    private static void Key(IconCanvas c, Color metal)
    {
        const float turn = 35;
        // The key is built lying along the x axis, bow on the left, and 35 degrees anticlockwise
        // brings the bow to the lower left. Minus cuts the hole, which stays clear ground.
        var bow = Sd.Circle(V(-0.5f, 0), 0.36f).Minus(Sd.Circle(V(-0.5f, 0), 0.14f)).Turn(turn);
        // The shaft starts at x -0.28, under the bow's edge at -0.14 but short of the hole's edge
        // at -0.36, so it joins the bow without showing through the hole. Both teeth begin at y
        // -0.04, inside the shaft, which leaves no gap.
        var shaft = Sd.Union(
            Sd.Box(V(0.22f, 0), V(0.5f, 0.1f), round: 0.03f),
            Sd.Box(V(0.48f, -0.2f), V(0.07f, 0.16f)),
            Sd.Box(V(0.66f, -0.16f), V(0.06f, 0.12f))).Turn(turn);
        c.Shade(shaft, Lighter(metal, 0.25f), Darker(metal, 0.6f));
        // Painted after the shaft so that the bow covers the shaft's end.
        c.Shade(bow, Lighter(metal, 0.35f), Darker(metal, 0.55f));
        // A glint on the bow.
        c.Fill(Sd.Segment(V(-0.72f, 0.12f), V(-0.58f, 0.26f), 0.035f).Turn(turn), new Color(1, 1, 1, 0.7f), rim: 0);
    }

    private static void DrawCrowbar(IconCanvas c)
    {
        var paint = new Color(0.78f, 0.14f, 0.1f);
        // The upper end at (0.34, 0.3) sits on the hook's ring, about 0.26 from its centre against
        // a radius of 0.24. Moving either one means moving the other.
        var bar = Sd.Segment(V(-0.56f, -0.74f), V(0.34f, 0.3f), 0.085f);
        // The hook curls over at the top; the other end is bent into a short flat claw.
        var hook = Sd.Ring(V(0.14f, 0.46f), 0.24f, 0.085f).And(Sd.Box(V(0.14f, 0.78f), V(0.5f, 0.32f)).Turn(-40, V(0.14f, 0.46f)));
        // Starts at the bar's own lower end, so the two strokes meet in a round joint.
        var claw = Sd.Segment(V(-0.56f, -0.74f), V(-0.84f, -0.7f), 0.075f);
        // One Shade over the union gives the three parts a single gradient and one outer rim;
        // shading them apart would draw dark lines across the joints.
        c.Shade(Sd.Union(bar, hook, claw), Lighter(paint, 0.2f), Darker(paint, 0.55f));
        c.Fill(Sd.Segment(V(-0.46f, -0.58f), V(0.24f, 0.22f), 0.025f), new Color(1, 0.8f, 0.75f, 0.55f), rim: 0);
    }

    private static void DrawKeycard(IconCanvas c)
    {
        const float turn = 10;
        var card = Sd.Box(Vector2.Zero, V(0.82f, 0.54f), round: 0.1f).Turn(turn);
        c.Shade(card, new Color(0.92f, 0.95f, 0.98f), new Color(0.68f, 0.74f, 0.82f));
        // And trims the band to the card. Without it the corner at (0.8, 0.4) would stick out, as
        // it lies about 0.86 along the tilted card, whose half width is 0.82.
        c.Fill(Sd.Box(V(0, 0.3f), V(0.8f, 0.1f)).And(card), new Color(0.16f, 0.32f, 0.72f), rim: 0);
        c.Fill(Sd.Box(V(-0.44f, -0.12f), V(0.17f, 0.13f), round: 0.03f).Turn(turn), new Color(0.95f, 0.75f, 0.25f), rim: c.Rim * 0.5f);
        c.Fill(Sd.Box(V(0.4f, -0.16f), V(0.22f, 0.2f), round: 0.04f).Turn(turn), new Color(0.3f, 0.5f, 0.85f), rim: c.Rim * 0.5f);
        c.Fill(Sd.Box(V(-0.05f, -0.36f), V(0.2f, 0.035f)).Turn(turn), new Color(0.35f, 0.38f, 0.45f), rim: 0);
    }

    private static void DrawBattery(IconCanvas c)
    {
        var body = Sd.Box(V(0, -0.18f), V(0.78f, 0.52f), round: 0.08f);
        // The terminals go down before the body, which then covers their feet: they start at y
        // 0.32, while the body reaches 0.34 and its rim 0.39.
        c.Fill(Sd.Box(V(-0.44f, 0.42f), V(0.13f, 0.1f), round: 0.03f), new Color(0.85f, 0.16f, 0.12f));
        c.Fill(Sd.Box(V(0.44f, 0.42f), V(0.13f, 0.1f), round: 0.03f), new Color(0.6f, 0.62f, 0.66f));
        c.Shade(body, new Color(0.32f, 0.33f, 0.36f), new Color(0.1f, 0.1f, 0.12f));
        c.Fill(Sd.Box(V(0, 0.24f), V(0.76f, 0.08f)), new Color(0.45f, 0.46f, 0.5f), rim: 0);
        // Plus and minus, big enough to read on a slot.
        c.Fill(Sd.Union(Sd.Box(V(-0.42f, -0.22f), V(0.17f, 0.05f)), Sd.Box(V(-0.42f, -0.22f), V(0.05f, 0.17f))), new Color(0.95f, 0.3f, 0.22f), rim: 0);
        c.Fill(Sd.Box(V(0.42f, -0.22f), V(0.17f, 0.05f)), new Color(0.9f, 0.9f, 0.9f), rim: 0);
        c.Fill(Sd.Box(V(0, -0.58f), V(0.7f, 0.05f)), new Color(0.95f, 0.78f, 0.2f), rim: 0);
    }

    private static void DrawAxe(IconCanvas c)
    {
        const float turn = -32;
        var wood = new Color(0.62f, 0.4f, 0.2f);
        var handle = Sd.Segment(V(0.05f, -0.86f), V(0.05f, 0.7f), 0.075f).Turn(turn);
        // The outline runs round the socket at the handle and flares left to the cutting edge. It
        // is painted after the handle, whose round end at y 0.775 stays hidden below the socket's
        // top at 0.8.
        var head = Sd.Polygon(V(0.22f, 0.8f), V(-0.08f, 0.8f), V(-0.5f, 0.98f), V(-0.6f, 0.3f), V(-0.08f, 0.48f), V(0.22f, 0.48f)).Turn(turn);
        c.Shade(handle, Lighter(wood, 0.2f), Darker(wood, 0.6f));
        c.Shade(head, new Color(0.78f, 0.8f, 0.84f), new Color(0.4f, 0.42f, 0.46f));
        c.Fill(Sd.Segment(V(-0.5f, 0.9f), V(-0.57f, 0.38f), 0.04f).Turn(turn), new Color(0.96f, 0.97f, 1f), rim: 0);
    }

    private static void DrawShovel(IconCanvas c)
    {
        const float turn = -35;
        var wood = new Color(0.62f, 0.42f, 0.22f);
        var handle = Sd.Segment(V(0, -0.25f), V(0, 0.68f), 0.06f).Turn(turn);
        var grip = Sd.Union(Sd.Ring(V(0, 0.8f), 0.14f, 0.045f), Sd.Box(V(0, 0.94f), V(0.16f, 0.045f), round: 0.03f)).Turn(turn);
        // The blade's top at y -0.2 lies above the handle's lower end at -0.31, so painting the
        // blade later hides the joint.
        var blade = Sd.Polygon(V(-0.3f, -0.2f), V(0.3f, -0.2f), V(0.32f, -0.62f), V(0, -0.96f), V(-0.32f, -0.62f)).Turn(turn);
        c.Shade(handle, Lighter(wood, 0.2f), Darker(wood, 0.6f));
        c.Fill(grip, new Color(0.15f, 0.15f, 0.16f));
        c.Shade(blade, new Color(0.72f, 0.74f, 0.78f), new Color(0.34f, 0.36f, 0.4f));
        c.Fill(Sd.Segment(V(0, -0.25f), V(0, -0.75f), 0.035f).Turn(turn), new Color(0.9f, 0.92f, 0.95f, 0.8f), rim: 0);
    }

    private static void DrawLid(IconCanvas c)
    {
        const float turn = -20;
        var wood = new Color(0.5f, 0.32f, 0.17f);
        // Six corners, widest at the shoulders at y 0.42. Grain and nails below are placed on this
        // upright outline and must take the same turn to stay on the lid.
        var lid = Sd.Polygon(V(-0.26f, 0.92f), V(0.26f, 0.92f), V(0.44f, 0.42f), V(0.28f, -0.92f), V(-0.28f, -0.92f), V(-0.44f, 0.42f)).Turn(turn);
        c.Shade(lid, Lighter(wood, 0.2f), Darker(wood, 0.55f));
        var grain = Darker(wood, 0.45f);
        // The lower end is drawn in to 0.9 of x, so the outer lines lean inward towards the foot
        // while the middle one, at x 0, stays straight.
        foreach (float x in (ReadOnlySpan<float>)[-0.17f, 0f, 0.17f])
            c.Fill(Sd.Segment(V(x, 0.78f), V(x * 0.9f, -0.8f), 0.022f).Turn(turn), grain, rim: 0);
        foreach (var at in (ReadOnlySpan<Vector2>)[V(-0.2f, 0.76f), V(0.2f, 0.76f), V(-0.2f, -0.76f), V(0.2f, -0.76f)])
            c.Fill(Sd.Circle(at, 0.05f).Turn(turn), new Color(0.75f, 0.75f, 0.72f), rim: c.Rim * 0.5f);
    }

    // ---- throwables -------------------------------------------------------------------------------

    /// <summary>A box seen from above the front right: front, top and side faces.</summary>
    private static (Sdf Front, Sdf Top, Sdf Side, Sdf All) BoxFaces(float x0, float y0, float x1, float y1, float dx, float dy)
    {
        // The front is an upright rectangle, and the top and side are its upper and right edges
        // slid by (dx, dy), so neighbouring faces share corners exactly. Both offsets should be
        // positive for the faces to lie above and to the right. For the cardboard box the far
        // corner is (0.36 + 0.38, 0.16 + 0.36) = (0.74, 0.52).
        var front = Sd.Polygon(V(x0, y0), V(x1, y0), V(x1, y1), V(x0, y1));
        var top = Sd.Polygon(V(x0, y1), V(x1, y1), V(x1 + dx, y1 + dy), V(x0 + dx, y1 + dy));
        var side = Sd.Polygon(V(x1, y0), V(x1 + dx, y0 + dy), V(x1 + dx, y1 + dy), V(x1, y1));
        return (front, top, side, Sd.Union(front, top, side));
    }

    private static void DrawCardboardBox(IconCanvas c)
    {
        var (front, top, side, all) = BoxFaces(-0.72f, -0.72f, 0.36f, 0.16f, 0.38f, 0.36f);
        // The union is filled first and carries the only rim round the box; the faces follow with
        // rim 0, or each would get a dark outline of its own.
        c.Fill(all, new Color(0.7f, 0.52f, 0.32f));
        c.Fill(front, new Color(0.72f, 0.54f, 0.33f), rim: 0);
        c.Fill(side, new Color(0.55f, 0.4f, 0.24f), rim: 0);
        c.Fill(top, new Color(0.84f, 0.66f, 0.43f), rim: 0);
        var tape = new Color(0.93f, 0.86f, 0.66f);
        // The tape slants by the same (0.38, 0.36) as the top face, so it runs parallel to the
        // face's sides, and the strip below carries it on down the front. The seam sits at half
        // that depth, (0.19, 0.18) from the front edge. Changing the box's numbers means changing
        // these too.
        c.Fill(Sd.Polygon(V(-0.26f, 0.16f), V(-0.1f, 0.16f), V(0.28f, 0.52f), V(0.12f, 0.52f)), tape, rim: 0);
        c.Fill(Sd.Box(V(-0.18f, -0.06f), V(0.08f, 0.22f)), tape, rim: 0);
        // The flaps' seam across the top.
        c.Fill(Sd.Segment(V(-0.53f, 0.34f), V(0.55f, 0.34f), 0.018f).And(top), new Color(0.45f, 0.32f, 0.18f), rim: 0);
    }

    private static void DrawCrate(IconCanvas c)
    {
        var (front, top, side, all) = BoxFaces(-0.68f, -0.72f, 0.4f, 0.3f, 0.3f, 0.3f);
        var wood = new Color(0.72f, 0.55f, 0.3f);
        // This fill also serves as the front face, which gets no fill of its own.
        c.Fill(all, wood);
        c.Fill(side, Darker(wood, 0.72f), rim: 0);
        c.Fill(top, Lighter(wood, 0.18f), rim: 0);
        // The boards and battens below use the front's centre, x (-0.68 + 0.4) / 2 = -0.14, and
        // its half width, 0.54. They have to follow any change to the corners above.
        var dark = Darker(wood, 0.42f);
        // Boards with gaps, and a brace from corner to corner.
        foreach (float y in (ReadOnlySpan<float>)[-0.38f, -0.04f])
            c.Fill(Sd.Box(V(-0.14f, y), V(0.54f, 0.018f)), dark, rim: 0);
        c.Fill(Sd.Box(V(-0.14f, -0.62f), V(0.54f, 0.1f)), Darker(wood, 0.8f), rim: c.Rim * 0.4f);
        c.Fill(Sd.Box(V(-0.14f, 0.2f), V(0.54f, 0.1f)), Darker(wood, 0.8f), rim: c.Rim * 0.4f);
        c.Fill(Sd.Segment(V(-0.6f, -0.5f), V(0.32f, 0.1f), 0.07f), Darker(wood, 0.85f), rim: c.Rim * 0.4f);
    }

    /// <summary>
    /// Gives an upright bottle centred on x 0, for the caller to turn. The shoulder starts 0.05
    /// below the body's top and the neck 0.1 below the shoulder's, so the union has no gaps.
    /// neckTop must be above bodyTop + 0.2, or the neck's half height turns negative; the wine
    /// bottle's neck runs from 0.32 to 0.78.
    /// </summary>
    private static Sdf BottleShape(float bodyHalf, float bodyTop, float neckHalf, float neckTop, float bottom = -0.9f)
    {
        var body = Sd.Box(V(0, (bottom + bodyTop) * 0.5f), V(bodyHalf, (bodyTop - bottom) * 0.5f), round: 0.08f);
        var shoulder = Sd.Polygon(V(-bodyHalf, bodyTop - 0.05f), V(bodyHalf, bodyTop - 0.05f), V(neckHalf, bodyTop + 0.3f), V(-neckHalf, bodyTop + 0.3f));
        var neck = Sd.Box(V(0, (bodyTop + 0.2f + neckTop) * 0.5f), V(neckHalf, (neckTop - bodyTop - 0.2f) * 0.5f));
        return Sd.Union(body, shoulder, neck);
    }

    private static void WineBottle(IconCanvas c)
    {
        const float turn = -18;
        var glass = new Color(0.16f, 0.52f, 0.24f);
        c.Shade(BottleShape(0.3f, 0.12f, 0.1f, 0.78f).Turn(turn), Lighter(glass, 0.25f), Darker(glass, 0.45f));
        // The cap starts at y 0.75, a little below the neck's top at 0.78, and is painted later to
        // cover that end.
        c.Fill(Sd.Box(V(0, 0.84f), V(0.12f, 0.09f), round: 0.02f).Turn(turn), new Color(0.6f, 0.1f, 0.12f));
        c.Fill(Sd.Segment(V(-0.18f, -0.7f), V(-0.18f, 0.02f), 0.04f).Turn(turn), new Color(1, 1, 1, 0.45f), rim: 0);
    }

    private static void BeerBottle(IconCanvas c)
    {
        const float turn = 16;
        var glass = new Color(0.5f, 0.28f, 0.08f);
        c.Shade(BottleShape(0.27f, -0.02f, 0.1f, 0.74f).Turn(turn), Lighter(glass, 0.25f), Darker(glass, 0.5f));
        c.Fill(Sd.Box(V(0, 0.79f), V(0.12f, 0.06f)).Turn(turn), new Color(0.85f, 0.75f, 0.3f));
        // As wide as the body, so the label reaches both edges of the glass. Its lower edge at
        // -0.64 leaves a strip above the base at -0.9 for the short glint.
        c.Fill(Sd.Box(V(0, -0.42f), V(0.27f, 0.22f)).Turn(turn), new Color(0.94f, 0.88f, 0.7f), rim: c.Rim * 0.5f);
        c.Fill(Sd.Circle(V(0, -0.42f), 0.11f).Turn(turn), new Color(0.8f, 0.18f, 0.12f), rim: 0);
        c.Fill(Sd.Segment(V(-0.16f, -0.78f), V(-0.16f, -0.68f), 0.035f).Turn(turn), new Color(1, 1, 1, 0.4f), rim: 0);
    }

    private static void MilkBottle(IconCanvas c)
    {
        var shape = Sd.Union(Sd.Box(V(0, -0.38f), V(0.36f, 0.5f), round: 0.14f),
            Sd.Polygon(V(-0.36f, 0.02f), V(0.36f, 0.02f), V(0.2f, 0.5f), V(-0.2f, 0.5f)),
            Sd.Box(V(0, 0.6f), V(0.2f, 0.12f)));
        // A rimmed fill lays the rim colour under the whole shape, not just round it, so
        // translucent glass comes out darker than its own colour: the red of 0.82 ends near 0.48.
        c.Fill(shape, new Color(0.82f, 0.9f, 0.95f, 0.55f));
        // The milk is set 0.06 in from the glass at the sides, so a band of glass shows round it.
        c.Shade(Sd.Box(V(0, -0.5f), V(0.3f, 0.34f), round: 0.1f), new Color(1f, 1f, 0.98f), new Color(0.82f, 0.84f, 0.86f), rim: 0);
        c.Fill(Sd.Box(V(0, 0.76f), V(0.23f, 0.07f), round: 0.03f), new Color(0.2f, 0.45f, 0.85f));
        c.Fill(Sd.Segment(V(-0.22f, -0.62f), V(-0.22f, 0.2f), 0.04f), new Color(1, 1, 1, 0.6f), rim: 0);
    }

    private static void DrawSodaCan(IconCanvas c)
    {
        const float turn = -12;
        var can = Sd.Box(V(0, -0.08f), V(0.4f, 0.72f), round: 0.1f).Turn(turn);
        c.Shade(can, new Color(0.92f, 0.2f, 0.16f), new Color(0.55f, 0.06f, 0.05f));
        c.Fill(Sd.Box(V(0, 0.64f), V(0.36f, 0.06f)).Turn(turn), new Color(0.78f, 0.8f, 0.82f), rim: 0);
        c.Fill(Sd.Box(V(0, -0.76f), V(0.36f, 0.05f)).Turn(turn), new Color(0.7f, 0.72f, 0.75f), rim: 0);
        // A white swoosh round the middle.
        c.Fill(Sd.Ring(V(0.5f, -0.5f), 0.62f, 0.06f).And(can), new Color(0.98f, 0.96f, 0.92f), rim: 0);
        c.Fill(Sd.Segment(V(-0.24f, -0.6f), V(-0.24f, 0.45f), 0.04f).Turn(turn), new Color(1, 1, 1, 0.35f), rim: 0);
    }

    private static void DrawTin(IconCanvas c)
    {
        var tin = Sd.Box(V(0, -0.1f), V(0.5f, 0.62f), round: 0.06f);
        c.Shade(tin, new Color(0.78f, 0.8f, 0.82f), new Color(0.42f, 0.44f, 0.47f));
        // Each line lies 0.1 in from an end of the tin, which spans y -0.72 to 0.52.
        foreach (float y in (ReadOnlySpan<float>)[0.42f, -0.62f])
            c.Fill(Sd.Box(V(0, y), V(0.5f, 0.025f)), new Color(0.35f, 0.36f, 0.38f), rim: 0);
        c.Fill(Sd.Box(V(0, -0.1f), V(0.5f, 0.32f)), new Color(0.92f, 0.52f, 0.12f), rim: c.Rim * 0.5f);
        c.Fill(Sd.Circle(V(0, -0.1f), 0.2f), new Color(0.82f, 0.14f, 0.1f), rim: c.Rim * 0.4f);
        c.Fill(Sd.Box(V(0.04f, 0.12f), V(0.04f, 0.06f)), new Color(0.2f, 0.55f, 0.2f), rim: 0);
    }

    private static void DrawPaintCan(IconCanvas c)
    {
        var paint = new Color(0.2f, 0.5f, 0.9f);
        // The box starts at the ring's centre height and so keeps just the upper half as a handle.
        // It is painted first, and the lid then covers both ends.
        c.Fill(Sd.Ring(V(0, 0.18f), 0.56f, 0.035f).And(Sd.Box(V(0, 0.6f), V(0.7f, 0.42f))), new Color(0.2f, 0.2f, 0.22f));
        var can = Sd.Box(V(0, -0.3f), V(0.6f, 0.52f), round: 0.06f);
        c.Shade(can, new Color(0.82f, 0.84f, 0.86f), new Color(0.45f, 0.47f, 0.5f));
        c.Fill(Sd.Box(V(0, 0.22f), V(0.64f, 0.07f), round: 0.03f), new Color(0.55f, 0.57f, 0.6f));
        c.Fill(Sd.Box(V(0, -0.36f), V(0.6f, 0.24f)), Color.Lerp(paint, Color.White, 0.85f), rim: 0);
        c.Fill(Sd.Circle(V(0, -0.36f), 0.16f), paint, rim: 0);
        // A run of paint down from the rim.
        c.Fill(Sd.Union(Sd.Box(V(-0.3f, 0.08f), V(0.09f, 0.1f)), Sd.Segment(V(-0.3f, 0.02f), V(-0.3f, -0.22f), 0.055f)), paint, rim: c.Rim * 0.4f);
    }

    private static void DrawRadio(IconCanvas c)
    {
        // The aerial's foot at y 0.3 is below the body's top at 0.34, so the body painted after it
        // hides the foot.
        c.Fill(Sd.Segment(V(0.42f, 0.3f), V(0.78f, 0.9f), 0.03f), new Color(0.7f, 0.72f, 0.75f));
        c.Fill(Sd.Circle(V(0.78f, 0.9f), 0.06f), new Color(0.7f, 0.72f, 0.75f));
        var body = Sd.Box(V(0, -0.16f), V(0.82f, 0.5f), round: 0.12f);
        c.Shade(body, new Color(0.62f, 0.2f, 0.16f), new Color(0.32f, 0.08f, 0.06f));
        c.Fill(Sd.Circle(V(-0.36f, -0.18f), 0.32f), new Color(0.16f, 0.12f, 0.11f), rim: c.Rim * 0.5f);
        // A 5 by 5 grid less its four corners, 21 holes. The farthest kept ones reach 0.25 + 0.035
        // from the centre, inside the speaker's 0.32; a corner would reach 0.35 and cross its
        // edge.
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
                if (i * i + j * j <= 5)
                    c.Fill(Sd.Circle(V(-0.36f + i * 0.11f, -0.18f + j * 0.11f), 0.035f), new Color(0.5f, 0.42f, 0.36f), rim: 0);
        c.Fill(Sd.Box(V(0.38f, 0.04f), V(0.26f, 0.12f), round: 0.03f), new Color(1f, 0.82f, 0.4f), rim: c.Rim * 0.5f);
        c.Fill(Sd.Box(V(0.34f, 0.04f), V(0.015f, 0.1f)), new Color(0.7f, 0.1f, 0.05f), rim: 0);
        c.Fill(Sd.Circle(V(0.38f, -0.38f), 0.13f), new Color(0.85f, 0.82f, 0.75f), rim: c.Rim * 0.5f);
    }

    /// <summary>
    /// The pages go first because the cover is painted over them. A positive turn leans the book
    /// anticlockwise and a negative one clockwise.
    /// </summary>
    private static void ClosedBook(IconCanvas c, Color cover, Color band, float turn)
    {
        var pages = Sd.Box(V(0.08f, -0.06f), V(0.56f, 0.76f), round: 0.04f).Turn(turn);
        var coverShape = Sd.Box(V(0, 0), V(0.58f, 0.8f), round: 0.06f).Turn(turn);
        c.Fill(pages, new Color(0.95f, 0.92f, 0.82f));
        c.Shade(coverShape, Lighter(cover, 0.15f), Darker(cover, 0.6f));
        c.Fill(Sd.Box(V(-0.46f, 0), V(0.1f, 0.8f)).And(coverShape), Darker(cover, 0.55f), rim: 0);
        c.Fill(Sd.Box(V(0.06f, 0.34f), V(0.34f, 0.13f), round: 0.03f).Turn(turn), band, rim: c.Rim * 0.4f);
        c.Fill(Sd.Box(V(0.06f, -0.2f), V(0.22f, 0.035f)).Turn(turn), band, rim: 0);
    }

    private static void DrawOpenBook(IconCanvas c)
    {
        var cover = new Color(0.12f, 0.42f, 0.24f);
        c.Fill(Sd.Polygon(V(-0.95f, -0.5f), V(0, -0.66f), V(0.95f, -0.5f), V(0.95f, 0.56f), V(0, 0.42f), V(-0.95f, 0.56f)), cover);
        var paper = new Color(0.97f, 0.95f, 0.86f);
        // The pages mirror each other and stop at x -0.04 and 0.04, leaving the cover visible as a
        // gutter. The right one is slightly darker, so the two read as separate leaves.
        var left = Sd.Polygon(V(-0.88f, -0.4f), V(-0.04f, -0.54f), V(-0.04f, 0.5f), V(-0.88f, 0.66f));
        var right = Sd.Polygon(V(0.04f, -0.54f), V(0.88f, -0.4f), V(0.88f, 0.66f), V(0.04f, 0.5f));
        c.Fill(left, paper, rim: c.Rim * 0.5f);
        c.Fill(right, Darker(paper, 0.9f), rim: c.Rim * 0.5f);
        var ink = new Color(0.35f, 0.33f, 0.3f);
        for (int i = 0; i < 4; i++)
        {
            // Four lines at y 0.36, 0.16, -0.04 and -0.24, each dropping 0.08 towards the gutter
            // to follow the slope of the pages.
            float y = 0.36f - i * 0.2f;
            c.Fill(Sd.Segment(V(-0.74f, y + 0.02f), V(-0.18f, y - 0.06f), 0.025f), ink, rim: 0);
            c.Fill(Sd.Segment(V(0.18f, y - 0.06f), V(0.74f, y + 0.02f), 0.025f), ink, rim: 0);
        }
    }
}
