/// <summary>
/// The small bar floating over the player and every enemy: hidden until a non-lethal hit, then
/// showing the remaining health as a fill and turned to the camera, hidden again after
/// Configuration.HealthBarShowingTime seconds of physics steps without a new hit.
/// </summary>
public sealed class HealthBar : Behaviour
{
    [Authored] internal UIImage _value = null!;
    [Authored] internal UIGroup _valueRoot = null!;
    internal float _showingTime;

    static readonly Quaternion HalfTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    /// <summary>Makes a bar for a character, as a child of its root, with its visibility as the template has it.</summary>
    public static HealthBar Create(Transform root)
    {
        var instance = Resources.Load<Template>("Prefabs/HealthBar")!.Instantiate(root);
        var bar = instance.GetComponent<HealthBar>();
        // every character makes one at creation: a template without its parts would fail far from its cause
        if (bar == null || bar._value == null || bar._valueRoot == null)
            throw AssetException.At("Prefabs/HealthBar.json", "", "needs a HealthBar component with _value and _valueRoot set");
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.EulerAngles = Vector3.Zero;
        bar.UpdateValue(0);
        return bar;
    }

    bool Shown => _valueRoot.Entity.ActiveSelf;

    /// <summary>Shows a new health fraction; a value of 0 or less sets the fill without showing a hidden bar.</summary>
    public void UpdateValue(float value)
    {
        _showingTime = 0;
        if (value > 0) _valueRoot.Entity.SetActive(true);
        _value.FillAmount = value;
    }

    public override void OnPhysicsStep()
    {
        if (!Shown) return;
        _showingTime += Time.PhysicsDelta;
        if (_showingTime >= Configuration.Data.HealthBarShowingTime) _valueRoot.Entity.SetActive(false);
    }

    public override void OnFrame()
    {
        if (!Shown) return;
        var t = _valueRoot.Transform;
        t.LookAt(Camera.Main!.Transform.Position, Vector3.UnitY);
        // looking at the camera points the back of the canvas at it; half a turn shows its front
        t.Rotation *= HalfTurn;
    }
}
