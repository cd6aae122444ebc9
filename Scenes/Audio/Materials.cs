using Stillhouse.Content.Audio.Dsp;

namespace Stillhouse.Content.Audio;

/// <summary>
/// Modes of the things that get struck. Wood rings briefly with widely spread modes; steel rings long with
/// inharmonic partials; small parts ring high and short.
/// </summary>
internal static class Materials
{
    /// <summary>A door leaf or wall panel.</summary>
    public static readonly Mode[] WoodPanel =
    [
        new(310, 0.07f, 1f), new(563, 0.06f, 0.8f), new(884, 0.05f, 0.6f), new(1291, 0.04f, 0.45f),
        new(1763, 0.032f, 0.3f), new(2342, 0.025f, 0.2f),
    ];

    /// <summary>A door in its frame: lower and a little longer.</summary>
    public static readonly Mode[] WoodDoor =
    [
        new(182, 0.1f, 1f), new(371, 0.09f, 0.8f), new(722, 0.07f, 0.6f), new(1148, 0.05f, 0.4f),
        new(1683, 0.035f, 0.25f), new(2510, 0.025f, 0.12f),
    ];

    /// <summary>Floorboards over joists: the low boom of a house floor.</summary>
    public static readonly Mode[] Floor =
    [
        new(96, 0.22f, 1f), new(171, 0.2f, 0.85f), new(262, 0.17f, 0.7f), new(383, 0.14f, 0.55f),
        new(561, 0.11f, 0.4f), new(823, 0.08f, 0.28f), new(1207, 0.05f, 0.16f),
    ];

    /// <summary>A single board under a foot: brighter and shorter than the whole floor.</summary>
    public static readonly Mode[] Board =
    [
        new(182, 0.09f, 1f), new(337, 0.08f, 0.8f), new(523, 0.06f, 0.6f), new(791, 0.05f, 0.45f),
        new(1183, 0.035f, 0.3f), new(1722, 0.025f, 0.18f),
    ];

    /// <summary>A heavy hollow box: the chest.</summary>
    public static readonly Mode[] Box =
    [
        new(141, 0.2f, 1f), new(232, 0.18f, 0.85f), new(347, 0.15f, 0.7f), new(561, 0.12f, 0.5f),
        new(873, 0.08f, 0.35f), new(1302, 0.05f, 0.2f),
    ];

    /// <summary>A log or thick plank taking an axe: dense, dry wood.</summary>
    public static readonly Mode[] Log =
    [
        new(212, 0.16f, 1f), new(478, 0.13f, 0.9f), new(853, 0.1f, 0.75f), new(1347, 0.08f, 0.6f),
        new(2110, 0.06f, 0.45f), new(3050, 0.04f, 0.3f),
    ];

    /// <summary>Small steel parts: latches, pawls, springs.</summary>
    public static readonly Mode[] SteelSmall =
    [
        new(1620, 0.12f, 1f), new(2710, 0.09f, 0.7f), new(4230, 0.07f, 0.5f), new(5890, 0.05f, 0.3f),
    ];

    /// <summary>Steel jaws: partials far from any harmonic series, ringing long.</summary>
    public static readonly Mode[] SteelJaws =
    [
        new(412, 0.9f, 1f), new(1093, 0.7f, 0.8f), new(1867, 0.55f, 0.65f), new(2741, 0.45f, 0.5f),
        new(3902, 0.35f, 0.4f), new(5130, 0.25f, 0.3f), new(6620, 0.18f, 0.2f),
    ];

    /// <summary>Heavy iron: a lever's stop, a cabin frame.</summary>
    public static readonly Mode[] Iron =
    [
        new(233, 0.4f, 1f), new(612, 0.32f, 0.8f), new(1083, 0.26f, 0.6f), new(1721, 0.2f, 0.45f),
        new(2652, 0.15f, 0.3f), new(3480, 0.12f, 0.2f),
    ];

    /// <summary>A relay or contactor: a small steel armature slapping its core.</summary>
    public static readonly Mode[] Relay =
    [
        new(622, 0.06f, 0.6f), new(1120, 0.05f, 1f), new(2381, 0.04f, 0.7f), new(3940, 0.03f, 0.45f), new(5600, 0.02f, 0.3f),
    ];

    /// <summary>A pipe valve's wheel and spindle.</summary>
    public static readonly Mode[] Valve =
    [
        new(722, 0.08f, 0.5f), new(1340, 0.08f, 1f), new(2483, 0.06f, 0.8f), new(3617, 0.05f, 0.5f), new(5210, 0.04f, 0.3f),
    ];
}
