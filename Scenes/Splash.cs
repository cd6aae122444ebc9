using System.Numerics;
using Stillhouse.Content.Sprites;
using Stillhouse.Platform;

namespace Stillhouse.Content;

/// <summary>The first scene: the studio logo on an otherwise empty screen, and no camera, until the title loads.</summary>
public static class Splash
{
    public const string Name = "splash";

    public static void Build(Engine engine)
    {
        var canvas = new SceneObject(engine, "Canvas");
        var logo = new SceneObject(engine, "Logo", canvas);
        logo.Add<Image>(image =>
        {
            image.Sprite = Logos.Studio;
            // Twice the sprite's size, centred on the reference screen.
            image.Rect = UiRect.Around(new Vector2(640, 360), Logos.StudioWidth * 2, Logos.StudioHeight * 2);
            image.RaycastTarget = false;
        });
        // Six seconds of the logo, then the title.
        new SceneObject(engine, "SplashTimer").Add<Scripts.splashScreenLoader>();
    }
}
