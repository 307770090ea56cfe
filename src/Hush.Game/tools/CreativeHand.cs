namespace Tidewright.Creative;

/// <summary>
/// A hand drawn over the user interface that trails the pointer and mimics a press, so touches
/// show up in screen recordings. Nothing reads it; the game plays the same without it.
/// </summary>
public sealed class CreativeHand : Behaviour
{
    public const string TemplatePath = "Orlam/[CreativeHand]";
    /// <summary>Screen pixels per second the hand moves towards the pointer.</summary>
    public const float Speed = 800f;
    public const float PressDuration = 0.1f;
    public static readonly Vector3 PressedScale = new(0.8f, 0.8f, 0.8f);
    public static readonly Vector3 PressedTilt = new(15f, 15f, 35f);
    public static readonly Vector3 RestTilt = new(0f, 0f, 35f);

    Transform _myTranform = null!;
    // A new press or release replaces the running tweens, so two never fight over one value.
    Tween? _scaleTween, _tiltTween;

    /// <summary>
    /// Puts the overlay in the scene. Its template brings its own canvas, sorted above every other,
    /// so the hand is drawn over all of the user interface rather than under later canvases.
    /// </summary>
    public static CreativeHand? Launch()
    {
        var template = Resources.Load<Template>(TemplatePath);
        if (template == null)
        {
            Log.Write($"{TemplatePath}: the hand overlay template is missing");
            return null;
        }
        return template.Instantiate().GetComponentInChildren<CreativeHand>();
    }

    public override void OnStart() => _myTranform = Transform;

    public override void OnFrame() => FollowFinger();

    /// <summary>One frame of trailing the pointer and pressing.</summary>
    public void FollowFinger()
    {
        // The raw pointer, not the gameplay view of it: the hand follows touches on the pause menu too.
        var input = World.Input;
        var pointer = new Vector3(input.PointerPosition, 0f);
        var position = _myTranform.Position;
        float step = Speed * Time.Delta;
        float distance = Vector3.Distance(position, pointer);
        _myTranform.Position = distance <= step ? pointer : position + (pointer - position) * (step / distance);

        if (input.PointerDown) Press(PressedScale, PressedTilt);
        if (input.PointerUp) Press(Vector3.One, RestTilt);
    }

    void Press(Vector3 scale, Vector3 tilt)
    {
        _scaleTween?.Kill();
        _tiltTween?.Kill();
        _scaleTween = _myTranform.TweenScale(scale, PressDuration);
        if (_myTranform.ChildCount > 0)
            _tiltTween = _myTranform.GetChild(0).TweenLocalRotate(tilt, PressDuration);
    }
}
