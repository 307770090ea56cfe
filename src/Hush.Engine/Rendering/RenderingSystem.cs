namespace Hush.Engine;

/// <summary>
/// Keeps the enabled drawables of a world in the order they were enabled, holds the viewport
/// size the host reports, and after every OnLateFrame lets the active virtual camera place the
/// main camera. Headless worlds run it too, so cameras and particles behave the same in tests.
/// </summary>
public sealed class RenderingSystem : WorldSystem
{
    public readonly RenderList<MeshRenderer> Renderers = new();
    public readonly RenderList<Camera> Cameras = new();
    public readonly RenderList<VirtualCamera> VirtualCameras = new();
    public readonly RenderList<Outline> Outlines = new();
    public readonly RenderList<ParticleSystem> ParticleSystems = new();
    public readonly RenderList<LineRenderer> Lines = new();
    public readonly RenderList<SceneLighting> Lighting = new();

    /// <summary>Drawable size in pixels; the desktop host updates it when the window changes.</summary>
    public int ViewportWidth { get; private set; } = 1280;
    public int ViewportHeight { get; private set; } = 720;
    public float Aspect => ViewportWidth / (float)ViewportHeight;

    public void SetViewport(int width, int height)
    {
        if (width <= 0 || height <= 0) return;  // minimised windows report 0
        ViewportWidth = width;
        ViewportHeight = height;
    }

    /// <summary>The first enabled camera; the one the world is drawn through.</summary>
    public Camera? MainCamera => Cameras.Count > 0 ? Cameras[0] : null;

    /// <summary>The enabled virtual camera with the highest priority; the latest enabled wins a tie.</summary>
    public VirtualCamera? ActiveVirtualCamera
    {
        get
        {
            VirtualCamera? best = null;
            for (int i = 0; i < VirtualCameras.Count; i++)
                if (best == null || VirtualCameras[i].Priority >= best.Priority) best = VirtualCameras[i];
            return best;
        }
    }

    /// <summary>The lighting in force: the first enabled SceneLighting, or the defaults.</summary>
    public SceneLighting.Values CurrentLighting => Lighting.Count > 0 ? Lighting[0].Current : SceneLighting.Values.Default;

    public override void AfterLateFrame(float dt)
    {
        var vcam = ActiveVirtualCamera;
        var cam = MainCamera;
        if (vcam == null) return;
        vcam.UpdateState(dt);
        if (cam != null && cam.Transform != vcam.Transform)
            cam.Transform.SetPositionAndRotation(vcam.Transform.Position, vcam.Transform.Rotation);
    }
}

/// <summary>An ordered set that keeps insertion order and removes without allocating.</summary>
public sealed class RenderList<T> where T : class
{
    readonly List<T> _items = new();

    public int Count => _items.Count;
    public T this[int index] => _items[index];

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);
}
