using Stillhouse.Platform;

namespace Stillhouse.Platform;

/// <summary>
/// A full-screen cover that clears: each time its object is switched on, its image starts opaque and fades to
/// nothing over <see cref="Duration"/> seconds of game time. The game manager switches the fader on when play
/// (re)starts and off while a catch is shown, so play always comes up out of black.
/// </summary>
public sealed class FadeIn : Behaviour
{
    private float _duration = 1.5f;
    private Image? _image;
    private float _elapsed;

    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value > 0
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, $"{this}: a fade needs a positive duration.");
    }

    /// <summary>How opaque the cover is now, 1 at the start of a fade, 0 once it has cleared.</summary>
    public float Opacity => 1f - Math.Clamp(_elapsed / _duration, 0f, 1f);

    protected override void OnEnabled()
    {
        _image ??= Get<Image>() ?? throw new InvalidOperationException($"{this} needs an Image on its object to fade.");
        _elapsed = 0;
        Apply();
    }

    protected override void Frame()
    {
        if (_elapsed >= _duration) return;
        _elapsed += GameTime.FrameTime;
        Apply();
    }

    private void Apply()
    {
        if (_image is null) return;
        _image.Color = _image.Color.WithAlpha(Opacity);
        // A cleared cover neither draws nor catches the pointer.
        _image.Enabled = Opacity > 0;
    }
}
