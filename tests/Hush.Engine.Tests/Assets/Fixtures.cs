namespace Hush.Engine.Tests.Assets;

public enum FxMode { Idle, Run }

[Flags]
public enum FxFlags { None = 0, A = 1, B = 2 }

public sealed class FxRecord
{
    public int Count;
    public string Label = "default";
    public float Scale = 2;
}

public struct FxPair
{
    public int A;
    public float B;
}

/// <summary>Plain data asset read by Resources.Load.</summary>
[DataAsset("Settings/Fx*.json")]
public sealed class FxData
{
    public float Speed = 1;
    public int Reward = 20;
    public Gradient? Colors;
    public FxRecord Nested = new();
}

/// <summary>A member of every value kind a template can author.</summary>
public sealed class FxAll : Component
{
    public float Speed;
    public int Count;
    public long Big;
    public bool Flag;
    public string? Label;
    public FxMode Mode;
    public FxFlags Flags;
    public Vector2 V2;
    public Vector3 V3;
    public Vector4 V4;
    public Quaternion Q;
    public Vector2Int Range;
    public Color Tint;
    public Gradient? Fade;
    public LayerMask Mask;
    public FxRecord Record = new();
    public FxPair Pair = new() { A = 7, B = 7 };
    public List<int> Numbers = new();
    public FxRecord[] Records = [];
    public Template? Spawn;
    public FxData? Data;
    public float Prop { get; set; }
    [Authored] float _hidden = 0;
    public float Hidden => _hidden;
    public readonly int Locked = 3;
}

/// <summary>Records, at OnCreate, what its references saw, to prove binding happens before any OnCreate.</summary>
public sealed class FxProbe : Component
{
    public float Speed;
    public FxProbe? Other;
    public Entity? OtherEntity;
    public Transform? OtherTransform;
    public FxProbe[] All = [];
    public Signal OnHit = new();
    public float OtherSpeedAtCreate = float.NaN;
    public bool Created;
    public static readonly List<string> CreateOrder = new();

    public override void OnCreate()
    {
        Created = true;
        if (Other != null) OtherSpeedAtCreate = Other.Speed;
        lock (CreateOrder) CreateOrder.Add(Entity.Name);
    }

    public int Hits;
    public void Hit() => Hits++;
}

public sealed class FxRenderer : Component
{
    public Color Color = Color.White;
    public FxRecord Settings = new();
}

/// <summary>A setter that refuses a value, to show a failed bind leaves nothing awake.</summary>
public sealed class FxStrict : Component
{
    public static int Created;
    float _limit;
    public float Limit
    {
        get => _limit;
        set => _limit = value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), "must not be negative") : value;
    }
    public override void OnCreate() => Interlocked.Increment(ref Created);
}

/// <summary>Fails when the scene starts, for the asset check.</summary>
public sealed class FxBrokenStart : Component
{
    public override void OnStart() => throw new InvalidOperationException("the camera is missing");
}
