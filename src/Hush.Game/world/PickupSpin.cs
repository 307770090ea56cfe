/// <summary>
/// Turns a pick-up's shown object about the vertical and bobs it a little, so a weapon lying in
/// the level reads as something to take. Frame time, so a pause stops it.
/// </summary>
public sealed class PickupSpin : Behaviour
{
    public float DegreesPerSecond = 120f;
    public float BobHeight = 0.06f;
    public float BobPerSecond = 0.8f;

    float _angle, _phase;
    Vector3 _rest;

    public override void OnStart() => _rest = Transform.LocalPosition;

    public override void OnFrame()
    {
        float dt = Time.Delta;
        _angle = MathX.Wrap360(_angle + DegreesPerSecond * dt);
        _phase = (_phase + BobPerSecond * dt) % 1f;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathX.Deg2Rad);
        Transform.LocalPosition = _rest + new Vector3(0, BobHeight * MathF.Sin(_phase * 2 * MathF.PI), 0);
    }
}
