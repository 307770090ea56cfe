namespace Hush.Engine;

/// <summary>The built-in sprites the backend draws: shapes, and the icons the game uses.</summary>
public enum UISprite
{
    /// <summary>A plain filled rectangle.</summary>
    None,
    Circle,
    Ring,
    RoundedBox,
    Coin,
    Skull,
    Bag,
    Gear,
    SoundOn,
    SoundOff,
    VibrationOn,
    VibrationOff,
    Hand,
    Exclamation,
    Star,
    Flame,
    Gem,
    Retry,
    Arrow,
    Ribbon,
}

public enum UIFillMethod
{
    /// <summary>The whole sprite.</summary>
    None,
    /// <summary>A part of the width, growing from the FillOrigin edge.</summary>
    Horizontal,
    /// <summary>A part of the height, growing from the FillOrigin edge.</summary>
    Vertical,
    /// <summary>A pie slice from the top, clockwise unless FillClockwise is false.</summary>
    Radial,
}

public enum UIFillOrigin { Start, End }

/// <summary>A sprite or a plain rectangle, optionally only partly filled (progress bars, timers).</summary>
public sealed class UIImage : UIGraphic
{
    float _fillAmount = 1f;

    public UISprite Sprite = UISprite.None;
    public UIFillMethod FillMethod = UIFillMethod.None;
    /// <summary>Start is the left (horizontal) or bottom (vertical) edge.</summary>
    public UIFillOrigin FillOrigin = UIFillOrigin.Start;
    public bool FillClockwise = true;

    /// <summary>How much is filled, clamped to [0, 1]; NaN counts as empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The filled part of a Horizontal or Vertical image, in local units (the whole rectangle otherwise).</summary>
    public Rect FilledLocalRect
    {
        get
        {
            var r = Rect?.LocalRect ?? default;
            float f = FillMethod == UIFillMethod.None ? 1f : _fillAmount;
            return FillMethod switch
            {
                UIFillMethod.Horizontal => FillOrigin == UIFillOrigin.Start
                    ? r with { Width = r.Width * f }
                    : r with { X = r.X + r.Width * (1 - f), Width = r.Width * f },
                UIFillMethod.Vertical => FillOrigin == UIFillOrigin.Start
                    ? r with { Height = r.Height * f }
                    : r with { Y = r.Y + r.Height * (1 - f), Height = r.Height * f },
                _ => r,
            };
        }
    }
}
