using System.Numerics;
using Stillhouse.Content.Audio;
using Stillhouse.Content.Geometry;
using Stillhouse.Content.Prefabs;
using Stillhouse.Platform;
using Stillhouse.Scripts;

namespace Stillhouse.Content.Main;

/// <summary>
/// The quest board on the player's porch: a pinned card with two boxes to tick, one for coming home and one for
/// bringing three things home on three visits. The home's volume covers the porch and the doorstep; what the
/// player drops there counts. The card goes once both boxes are ticked.
/// </summary>
internal static class HomeBoard
{
    public const string Name = "HomeQuest";

    /// <summary>Where the home stands for the board's distances: on the doorstep, at the height of the player's middle.</summary>
    public static readonly Vector3 At = HomeHouse.HomePoint + new Vector3(0, 0.12f + PlayerRig.OriginAboveGround, -0.1f);

    // The card hangs on the front wall left of the door, facing the street.
    private static readonly Vector3 CardOffset = new(-1.12f, 0.55f, HomeHouse.MaxZ + 0.035f - At.Z);

    private const int Width = 112, Height = 80;
    private const float PixelsPerUnit = 160;

    private static readonly Lazy<Sprite[]> Cards = new(() => [Card("quest board", 0), Card("quest board one tick", 1), Card("quest board two ticks", 2)]);

    public static void Build(Engine engine)
    {
        var home = SceneSetup.Trigger(engine, Name, At, new Vector3(3.4f, 2.0f, 1.8f));
        var source = home.Add<AudioSource>(s => s.Volume = 1f);

        var card = new SceneObject(engine, "QuestCard", home);
        card.Transform.LocalPosition = CardOffset;
        // A sprite's front faces its object's -z: turned round, it reads from the street.
        card.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        var backing = Looks.DarkWood(new Color(0.45f, 0.32f, 0.22f));
        Fittings.Part(card, "QuestCardBacking", new Vector3(0, 0, 0.012f), new Vector3(Width / PixelsPerUnit + 0.06f, Height / PixelsPerUnit + 0.06f, 0.02f), backing);
        var sprite = card.Add<SpriteRenderer>(s => s.Color = new Color(0.85f, 0.82f, 0.78f));

        var sprites = Cards.Value;
        home.Add<MyHousesc>(m =>
        {
            m.houseSource = source;
            m.tickSound = SoundBank.Bell;
            m.questSprite = sprite;
            (m.noTick, m.OneTick, m.TwoTick) = (sprites[0], sprites[1], sprites[2]);
        });
    }

    // The card: cork in a dark frame, a paper note with two rows, a box and a picture each: a house, three boxes.
    private static Sprite Card(string name, int ticks)
    {
        var px = new byte[Width * Height * 4];
        void Fill(int x0, int y0, int x1, int y1, byte r, byte g, byte b)
        {
            for (int y = Math.Max(y0, 0); y < Math.Min(y1, Height); y++)
                for (int x = Math.Max(x0, 0); x < Math.Min(x1, Width); x++)
                {
                    int i = 4 * (y * Width + x);
                    (px[i], px[i + 1], px[i + 2], px[i + 3]) = (r, g, b, 255);
                }
        }
        void Line(int x0, int y0, int x1, int y1, int thick, byte r, byte g, byte b)
        {
            int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
            for (int s = 0; s <= steps; s++)
            {
                int x = x0 + (x1 - x0) * s / Math.Max(steps, 1), y = y0 + (y1 - y0) * s / Math.Max(steps, 1);
                Fill(x - thick / 2, y - thick / 2, x - thick / 2 + thick, y - thick / 2 + thick, r, g, b);
            }
        }

        Fill(0, 0, Width, Height, 58, 38, 24);
        Fill(4, 4, Width - 4, Height - 4, 150, 108, 66);
        // Speckles of cork.
        for (int k = 0; k < 160; k++)
        {
            int x = 4 + (k * 37 % (Width - 8)), y = 4 + (k * 53 % (Height - 8));
            Fill(x, y, x + 1, y + 1, 120, 84, 50);
        }
        Fill(12, 9, Width - 12, Height - 9, 226, 220, 196);
        Fill(Width / 2 - 2, 6, Width / 2 + 2, 10, 190, 30, 24);
        for (int row = 0; row < 2; row++)
        {
            int y0 = 17 + row * 28;
            // The box.
            Fill(20, y0, 40, y0 + 20, 40, 36, 32);
            Fill(22, y0 + 2, 38, y0 + 18, 236, 232, 210);
            if (row < ticks)
            {
                Line(24, y0 + 10, 29, y0 + 15, 3, 30, 140, 40);
                Line(29, y0 + 15, 38, y0 + 2, 3, 30, 140, 40);
            }
            if (row == 0)
            {
                // A house: walls, a roof, a door.
                Fill(58, y0 + 8, 80, y0 + 20, 90, 60, 50);
                for (int i = 0; i < 10; i++) Fill(56 + i, y0 + 8 - i, 82 - i, y0 + 9 - i, 70, 40, 36);
                Fill(67, y0 + 13, 72, y0 + 20, 240, 180, 80);
            }
            else
            {
                // Three things, and the count under them.
                for (int i = 0; i < 3; i++)
                {
                    Fill(52 + i * 14, y0 + 6, 62 + i * 14, y0 + 16, 120, 90, 60);
                    Fill(54 + i * 14 + 3, y0 + 18, 56 + i * 14 + 3, y0 + 20, 40, 36, 32);
                }
            }
        }
        return new Sprite(name, Width, Height, px, PixelsPerUnit);
    }
}
