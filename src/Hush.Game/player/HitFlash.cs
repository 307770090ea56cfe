/// <summary>
/// The short flash of a struck character: its opaque meshes turn to the flash colour and fade back
/// to their own over <see cref="Duration"/>. The meshes' own materials are never written: each one
/// is swapped for a pooled copy while the flash lasts and put back after, so the authored colours,
/// and materials shared with other objects, come back exactly, also when a second hit lands
/// mid-flash. A renderer whose material someone else replaced meanwhile keeps the new one.
/// </summary>
public sealed class HitFlash : Behaviour
{
    public const float Duration = 0.12f;
    /// <summary>An enemy flashes white, the player red.</summary>
    public static readonly Color EnemyColor = Color.White, PlayerColor = new(1f, 0.16f, 0.12f);

    readonly List<MeshRenderer> _found = new(), _renderers = new();
    readonly List<Material> _own = new(), _pool = new();
    Color _color;
    float _left;

    public bool IsFlashing => _left > 0;

    /// <summary>Flashes the character on this entity (its "Model" child when it has one).</summary>
    public static void Strike(Entity character, Color color)
    {
        if (!character.IsAlive()) return;
        var flash = character.GetComponent<HitFlash>() ?? character.AddComponent<HitFlash>();
        flash.Flash(color);
    }

    public void Flash(Color color)
    {
        Restore();
        Collect();
        _color = color;
        _left = Duration;
        Tint(1f);
    }

    public override void OnFrame()
    {
        if (_left <= 0) return;
        _left -= Time.Delta;
        if (_left <= 0) Restore();
        else Tint(_left / Duration);
    }

    public override void OnDisable() => Restore();

    void Collect()
    {
        _found.Clear();
        var body = Transform.Find("Model")?.Entity ?? Entity;
        body.GetComponentsInChildren(false, _found);
        for (int i = 0; i < _found.Count; i++)
        {
            var renderer = _found[i];
            var own = renderer.Material;
            if (own.Transparent) continue;  // cones, markers: not part of the body
            if (_pool.Count <= _renderers.Count) _pool.Add(new Material());
            var flash = _pool[_renderers.Count];
            CopyLook(own, flash);
            _renderers.Add(renderer);
            _own.Add(own);
            renderer.Material = flash;
        }
        _found.Clear();
    }

    void Tint(float strength)
    {
        for (int i = 0; i < _renderers.Count; i++)
        {
            var own = _own[i].Color;
            var full = _color.WithAlpha(own.A);
            _pool[i].Color = strength >= 1f ? full : Color.Lerp(own, full, strength);
        }
    }

    void Restore()
    {
        _left = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            if (renderer.IsAlive() && ReferenceEquals(renderer.Material, _pool[i])) renderer.Material = _own[i];
        }
        _renderers.Clear();
        _own.Clear();
    }

    static void CopyLook(Material from, Material to)
    {
        to.Color = from.Color;
        to.Lit = from.Lit;
        to.VertexColors = from.VertexColors;
        to.Transparent = from.Transparent;
        to.SortOrder = from.SortOrder;
        to.CastShadow = from.CastShadow;
        to.ReceiveShadow = from.ReceiveShadow;
        to.DoubleSided = from.DoubleSided;
    }
}
