/// <summary>
/// The stick of the on-screen joystick: follows the held pointer within MovementRange of the
/// touch point and publishes the offset on the "Horizontal" and "Vertical" virtual axes, never
/// longer than 0.5 together. MovementRange is in the units of the canvas the stick lies on, like
/// the joystick's images, so the thumb travels the same share of the screen in a small window and
/// on a 4K one; on a canvas at scale 1 (or with no canvas) they are screen pixels.
/// </summary>
public sealed class Joystick : Behaviour
{
    public enum AxisOption { Both = 0, OnlyHorizontal = 1, OnlyVertical = 2 }

    public int MovementRange = 100;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = VirtualAxes.Horizontal;
    public string verticalAxisName = VirtualAxes.Vertical;
    [Authored] internal Vector3 _minLimit = new(-1, -1, 0);
    [Authored] internal Vector3 _maxLimit = new(1, 1, 0);

    /// <summary>Screen point where the current touch began; the joystick root writes it.</summary>
    public Vector3 m_StartPos;
    internal bool m_UseX, m_UseY;
    internal VirtualAxis? m_HorizontalVirtualAxis, m_VerticalVirtualAxis;
    internal Vector3 _stickPosition;

    // Vectors beyond half the stick's travel are cut back to this length.
    const float MaxAxisLength = 0.5f;

    Canvas? _canvas;

    /// <summary>
    /// MovementRange in screen pixels at the canvas's present scale, rounded to whole pixels
    /// (offsets are whole pixels too) and at least one.
    /// </summary>
    public float RangePixels
    {
        get
        {
            if (!_canvas.IsAlive()) _canvas = Entity.GetComponentInParent<Canvas>();
            float scale = _canvas is { IsWorldSpace: false } c ? c.ScaleFactor : 1f;
            return MathF.Max(1f, MathF.Round(MovementRange * scale));
        }
    }

    public override void OnCreate() => CreateVirtualAxes();

    public void CreateVirtualAxes()
    {
        m_UseX = axesToUse == AxisOption.Both || axesToUse == AxisOption.OnlyHorizontal;
        m_UseY = axesToUse == AxisOption.Both || axesToUse == AxisOption.OnlyVertical;
        if (m_UseX) m_HorizontalVirtualAxis = VirtualAxes.Register(horizontalAxisName);
        if (m_UseY) m_VerticalVirtualAxis = VirtualAxes.Register(verticalAxisName);
    }

    public override void OnFrame()
    {
        if (Input.PointerHeld)
        {
            var pointer = Input.PointerPosition;
            _stickPosition = Vector3.Zero;
            if (m_UseX) _stickPosition.X = MathF.Truncate(pointer.X - m_StartPos.X);
            if (m_UseY) _stickPosition.Y = MathF.Truncate(pointer.Y - m_StartPos.Y);
            float range = RangePixels;
            if (_stickPosition.LengthSquared() > range * range)
                _stickPosition = Vector3.Normalize(_stickPosition) * range;
            var position = m_StartPos + _stickPosition;
            Transform.Position = position;
            // the placed position itself: reading it back through the canvas scale adds float noise
            UpdateVirtualAxes(position);
        }
        if (Input.PointerUp)
        {
            Transform.Position = m_StartPos;
            UpdateVirtualAxes(m_StartPos);
        }
    }

    public void UpdateVirtualAxes(Vector3 position)
    {
        var delta = m_StartPos - position;
        delta.Y = -delta.Y;
        float range = RangePixels;
        delta.X /= range;
        delta.Y /= range;
        float x = Math.Clamp(delta.X, _minLimit.X, _maxLimit.X);
        float y = Math.Clamp(delta.Y, _minLimit.Y, _maxLimit.Y);
        if (x * x + y * y > MaxAxisLength * MaxAxisLength)
        {
            float scale = MaxAxisLength / MathF.Sqrt(x * x + y * y);
            x *= scale;
            y *= scale;
        }
        if (m_UseX) m_HorizontalVirtualAxis?.Update(-x);
        if (m_UseY) m_VerticalVirtualAxis?.Update(y);
    }

    /// <summary>Zeroes the axes this stick drives; a one-axis stick has no other axis to touch.</summary>
    public void ResetAxis()
    {
        m_HorizontalVirtualAxis?.Update(0);
        m_VerticalVirtualAxis?.Update(0);
    }
}
