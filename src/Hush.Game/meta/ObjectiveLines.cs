/// <summary>Three lines, each a star and an objective, as the menu window and the complete window show them.</summary>
public sealed class ObjectiveLines
{
    public const string Finish = "FINISH THE LEVEL", Unnoticed = "STAY UNNOTICED";
    const float LineH = 54;

    readonly UIImage[] _stars = new UIImage[3];
    readonly UIText[] _texts = new UIText[3];

    public ObjectiveLines(Entity parent, float width)
    {
        for (int i = 0; i < 3; i++)
        {
            float y = LineH - i * LineH;
            var star = MetaUI.Rect(parent, $"GoalStar_{i}", MetaUI.V(0.5f, 0.5f), MetaUI.V(-width / 2 + 30, y), MetaUI.V(44, 44));
            _stars[i] = MetaUI.Image(star, UISprite.Star, MetaUI.StarOff);
            _texts[i] = MetaUI.Label(parent, $"Goal_{i}", MetaUI.V(0.5f, 0.5f), MetaUI.V(30, y), MetaUI.V(width - 80, LineH - 6), "", 42,
                TextAlignment.MiddleLeft);
        }
    }

    public static float Height => 3 * LineH;

    /// <summary>Writes the three objectives of the level's goal and lights the stars in `lit`.</summary>
    public void Show(LevelGoal goal, int lit)
    {
        string[] texts = [Finish, Unnoticed, goal.Text];
        for (int i = 0; i < 3; i++)
        {
            bool on = StarSet.Has(lit, StarSet.OfIndex(i));
            _texts[i].Text = texts[i];
            _texts[i].Color = on ? MetaUI.Text : MetaUI.Muted;
            _stars[i].Color = on ? MetaUI.Gold : MetaUI.StarOff;
        }
    }
}
