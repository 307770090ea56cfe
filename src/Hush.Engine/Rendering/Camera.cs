namespace Hush.Engine;

/// <summary>
/// The main camera: the world is drawn from its transform. FieldOfView is the vertical angle for
/// windows at least as wide as ReferenceAspect; narrower (portrait) windows widen the vertical
/// angle so the horizontal angle stays what it is at ReferenceAspect, and the play area around
/// the followed character stays in frame whichever way the window is turned.
/// </summary>
public sealed class Camera : Behaviour
{
    public float FieldOfView = 60f;
    /// <summary>Width over height below which the horizontal angle is held instead of the vertical.</summary>
    public float ReferenceAspect = 1f;
    /// <summary>Upper bound of the widened vertical angle in very tall windows.</summary>
    public float MaxFieldOfView = 110f;
    public float NearClip = 0.1f;
    public float FarClip = 300f;
    public Color Background = new(0.53f, 0.7f, 0.85f);

    /// <summary>The camera the world is drawn through, or null when the scene has none.</summary>
    public static Camera? Main => World.Current.FindSystem<RenderingSystem>()?.MainCamera;

    RenderingSystem Rendering => World.GetSystem<RenderingSystem>();

    public float Aspect => Rendering.Aspect;
    public int PixelWidth => Rendering.ViewportWidth;
    public int PixelHeight => Rendering.ViewportHeight;

    /// <summary>The vertical angle in degrees actually used at the current window shape.</summary>
    public float EffectiveFieldOfView => FieldOfViewFor(FieldOfView, ReferenceAspect, Aspect, MaxFieldOfView);

    /// <summary>
    /// Vertical angle for a window of the given aspect: the authored angle when the window is at
    /// least as wide as the reference, else the angle that keeps the reference's horizontal extent.
    /// </summary>
    public static float FieldOfViewFor(float fieldOfView, float referenceAspect, float aspect, float maxFieldOfView)
    {
        if (!(aspect > 0) || !(referenceAspect > 0) || aspect >= referenceAspect) return fieldOfView;
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad) * referenceAspect / aspect;
        float widened = 2f * MathF.Atan(tanHalf) * MathX.Rad2Deg;
        return MathF.Min(widened, MathF.Max(maxFieldOfView, fieldOfView));
    }

    /// <summary>World to view space (left-handed, +z ahead of the camera); scale is ignored.</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// A world point as window pixels (origin bottom left) and its distance ahead of the camera
    /// in z; z ≤ 0 means the point is behind the camera and x, y are meaningless.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = Vector3.Transform(world, WorldToView);
        if (v.Z <= 1e-6f) return new Vector3(0, 0, v.Z);
        float tanHalf = MathF.Tan(EffectiveFieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = v.X / (v.Z * tanHalf * Aspect), ndcY = v.Y / (v.Z * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, v.Z);
    }

    /// <summary>The ray from the camera through a pixel (origin bottom left), in world space.</summary>
    public void ScreenPointToRay(Vector2 pixel, out Vector3 origin, out Vector3 direction)
    {
        float tanHalf = MathF.Tan(EffectiveFieldOfView * 0.5f * MathX.Deg2Rad);
        float ndcX = pixel.X / PixelWidth * 2f - 1f, ndcY = pixel.Y / PixelHeight * 2f - 1f;
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f));
        origin = Transform.Position;
        direction = Vector3.Transform(local, Transform.Rotation);
    }

    public override void OnEnable() => Rendering.Cameras.Add(this);
    public override void OnDisable() => Rendering.Cameras.Remove(this);
}
