namespace Hush.Engine;

/// <summary>Fades and locks a whole UI subtree: its alpha multiplies every graphic below it.</summary>
public sealed class UIGroup : Behaviour
{
    float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, nothing below can be hit by the pointer.</summary>
    public bool BlocksRaycasts = true;
    /// <summary>When false, buttons and input fields below ignore the pointer.</summary>
    public bool Interactable = true;
}
