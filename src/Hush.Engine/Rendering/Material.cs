namespace Hush.Engine;

/// <summary>How a surface is drawn. Materials are plain data and may be shared between renderers.</summary>
public sealed class Material
{
    public Color Color = Color.White;
    /// <summary>Lit by the sun and ambient light; unlit draws the flat colour.</summary>
    public bool Lit = true;
    /// <summary>Multiply by the mesh's vertex colours.</summary>
    public bool VertexColors;
    /// <summary>Drawn after opaque things, far to near, without writing depth.</summary>
    public bool Transparent;
    /// <summary>Order among transparent things; higher draws later.</summary>
    public int SortOrder;
    /// <summary>Leaves a soft blob shadow on the ground.</summary>
    public bool CastShadow;
    public bool ReceiveShadow = true;
    /// <summary>Draw both faces (fans and flat meshes seen from either side).</summary>
    public bool DoubleSided;

    public Material Clone() => (Material)MemberwiseClone();
}
