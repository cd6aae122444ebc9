using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Stillhouse.Platform.Desktop;

/// <summary>
/// The player's brightness over the drawn 3D, under the UI: above 1 a screen blend that lifts the dark tones far
/// more than the light ones (as a gamma would), below 1 a plain darkening. At 1 nothing is drawn.
/// </summary>
internal static class BrightnessPass
{
    // GL blend factors and equation: result = source × (1 − destination) + destination.
    private const int OneMinusDstColor = 0x0307;
    private const int One = 1;
    private const int FuncAdd = 0x8006;

    public static void Draw(float brightness, int width, int height)
    {
        if (!float.IsFinite(brightness) || MathF.Abs(brightness - 1f) < 0.005f) return;
        if (brightness > 1f)
        {
            byte lift = (byte)Math.Clamp((brightness - 1f) * GameSettings.BrightnessLift * 255f, 0f, 255f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendFactors(OneMinusDstColor, One, FuncAdd);
            Rl.BeginBlendMode(BlendMode.Custom);
            Rl.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(lift, lift, lift, (byte)255));
            Rl.EndBlendMode();
            return;
        }
        byte shade = (byte)Math.Clamp((1f - brightness) * 255f, 0f, 255f);
        Rl.DrawRectangle(0, 0, width, height, new Raylib_cs.Color((byte)0, (byte)0, (byte)0, shade));
    }
}
