namespace Stillhouse.Platform;

/// <summary>
/// The full-screen effect on the rendering camera's object: darkened corners (<see cref="Intensity"/>) and a blur
/// that grows towards the edges (<see cref="Blur"/>, its reach in pixels <see cref="BlurDistance"/>). 0, 0, 0 is rest.
/// </summary>
public sealed class VignetteBlur : Behaviour
{
    public float Intensity { get; set; }
    public float Blur { get; set; }
    public float BlurDistance { get; set; }

    public bool IsAtRest => Intensity <= 0 && (Blur <= 0 || BlurDistance <= 0);
}
