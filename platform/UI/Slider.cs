namespace Stillhouse.Platform;

/// <summary>A horizontal slider: a value kept inside [Min, Max], set by pointing at or dragging along it.</summary>
public sealed class Slider : UiElement, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;

    public float Min
    {
        get => _min;
        set
        {
            _min = Finite(value);
            _value = Clamp(_value);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            _max = Finite(value);
            _value = Clamp(_value);
        }
    }

    public float Value
    {
        get => _value;
        set => _value = Clamp(Finite(value));
    }

    /// <summary>Where the value sits between Min and Max, 0..1.</summary>
    public float Normalized => _max > _min ? (_value - _min) / (_max - _min) : 0;

    /// <summary>Sets the value from a pointer's x: the left edge is Min, the right edge Max.</summary>
    public void SetFromPointer(float x)
    {
        if (!(Rect.Width > 0)) return;
        float t = Math.Clamp((x - Rect.X) / Rect.Width, 0f, 1f);
        Value = _min + t * (_max - _min);
    }

    void IPointerDownHandler.OnPointerDown(PointerEvent e)
    {
        SetFromPointer(e.Position.X);
        SceneObject.Engine.Ui.Navigation.Focus(this);
    }

    void IDragHandler.OnDrag(PointerEvent e) => SetFromPointer(e.Position.X);

    // Crossed bounds (half-way through moving both) pin the value to Min rather than throw.
    private float Clamp(float v) => _max >= _min ? Math.Clamp(v, _min, _max) : _min;

    private float Finite(float v, [System.Runtime.CompilerServices.CallerMemberName] string member = "") =>
        float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(member, v, $"{this}: {member} must be finite.");
}
