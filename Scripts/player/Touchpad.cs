using Stillhouse.Platform;

namespace Stillhouse.Scripts;

/// <summary>
/// The look pad: finger movement over it becomes the values of two named axes, which coast out after the
/// finger lifts at a rate tied to the sensitivity slider.
/// </summary>
public class Touchpad : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>Which axes the pad feeds, as a bit set: bit 0 horizontal, bit 1 vertical.</summary>
    public enum AxisOption
    {
        Horizontal = 1,
        Vertical = 2,
        Both = 3,
    }

    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public bool PreserveInertia = true;
    [SceneSet] public Slider sensivitySlider = null!;
    public float Friction = 1.0f;
    private VirtualAxis? horizontalAxis;
    private VirtualAxis? verticalAxis;
    private int lastDragFrame;
    private bool touching;
    public AxisOption ControlMoveAxis = AxisOption.Both;

    protected override void OnEnabled()
    {
        // Made once: the records outlive a disable, so later name changes do not rename them.
        horizontalAxis ??= new VirtualAxis(HorizontalAxisName) { FollowsPointer = true };
        verticalAxis ??= new VirtualAxis(VerticalAxisName) { FollowsPointer = true };
        Controls.Register(horizontalAxis);
        Controls.Register(verticalAxis);
    }

    protected override void OnDisabled()
    {
        if (horizontalAxis is not null) Controls.Unregister(horizontalAxis);
        if (verticalAxis is not null) Controls.Unregister(verticalAxis);
    }

    public void OnPointerDown(PointerEvent e)
    {
        touching = true;
        OnDrag(e);
    }

    /// <summary>The raw pixels of this event, neither summed nor scaled by frame time: the look step scales them.</summary>
    public void OnDrag(PointerEvent e)
    {
        if (((int)ControlMoveAxis & 1) != 0) horizontalAxis!.Value = e.Delta.X;
        // Screens count y downwards; the look step, like the mouse, takes a move up as positive.
        if (((int)ControlMoveAxis & 2) != 0) verticalAxis!.Value = -e.Delta.Y;
        lastDragFrame = GameTime.FrameCount;
    }

    public void OnPointerUp(PointerEvent e)
    {
        touching = false;
        if (!PreserveInertia)
        {
            horizontalAxis!.Value = 0;
            verticalAxis!.Value = 0;
        }
    }

    protected override void Frame()
    {
        // A finger resting on the pad for more than two frames stops the turn.
        if (touching && lastDragFrame < GameTime.FrameCount - 2)
        {
            horizontalAxis!.Value = 0;
            verticalAxis!.Value = 0;
        }
        if (PreserveInertia && !touching)
        {
            Fade(horizontalAxis!);
            Fade(verticalAxis!);
        }
    }

    // Removes the same fraction every frame, whatever the frame time.
    private void Fade(VirtualAxis axis)
    {
        float k = Math.Clamp(Friction * sensivitySlider.Value, 0f, 1f);
        axis.Value += (0 - axis.Value) * k;
    }
}
