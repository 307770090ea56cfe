/// <summary>
/// The complete window's stars: as the window opens they all go dark and then the ones earned this
/// time light one after another (the first, the second, the third star for one, two or three
/// objectives met), each with a little pop unless reduced motion is on. Under them the three
/// objectives, the met ones lit. On a replay the window shows +0: Next credits no level reward then.
/// </summary>
public sealed class CompleteStars : Behaviour
{
    const float FirstDelay = 0.3f, Step = 0.4f, Pop = 1.35f, PopTime = 0.25f;

    UIImage[] _stars = [];
    Vector3[] _scales = [];
    ObjectiveLines _lines = null!;
    float _clock;
    int _earned, _lit;

    public override void OnCreate()
    {
        var panel = Transform.Find("Panel")!;
        string[] names = ["Star_L", "Star_M", "Star_R"];
        _stars = new UIImage[names.Length];
        _scales = new Vector3[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            _stars[i] = panel.Find(names[i])!.Entity.GetComponent<UIImage>()!;
            _scales[i] = _stars[i].Transform.LocalScale;
        }
        var goals = MetaUI.Rect(panel.Entity, "Goals", MetaUI.V(0.5f, 0.5f), MetaUI.V(0, -105), MetaUI.V(800, ObjectiveLines.Height));
        _lines = new ObjectiveLines(goals.Entity, 800);
    }

    public override void OnEnable()
    {
        var game = MetaGame.Instance;
        _earned = game.IsAlive() ? StarSet.Count(game!.LastStars) : 0;
        _lit = 0;
        _clock = 0;
        for (int i = 0; i < _stars.Length; i++)
        {
            _stars[i].Color = MetaUI.StarOff;
            _stars[i].Transform.LocalScale = _scales[i];
        }
        if (game.IsAlive()) _lines.Show(game!.Goal(game.Template), game.LastStars);
        // none of these pays a level reward at Next
        if (LevelReplay.Active || UserLevelRun.Active || EndlessRun.Active)
        {
            var reward = Transform.Find("Panel/Reward/Value")?.Entity.GetComponent<UIText>();
            if (reward != null) reward.Text = "+0";
        }
    }

    public override void OnFrame()
    {
        _clock += Time.UnscaledDelta;
        while (_lit < _earned && _clock >= FirstDelay + _lit * Step)
        {
            var star = _stars[_lit];
            star.Color = MetaUI.Gold;
            if (!ReducedMotion.Enabled)
            {
                star.Transform.LocalScale = _scales[_lit] * Pop;
                star.Transform.TweenScale(_scales[_lit], PopTime);
            }
            _lit++;
        }
    }

    /// <summary>The stars lit so far (they light in turn after the window opens).</summary>
    public int Lit => _lit;

    // a pop cut short by the window closing must not leave a star enlarged for the next time
    public override void OnDisable()
    {
        for (int i = 0; i < _stars.Length; i++) _stars[i].Transform.LocalScale = _scales[i];
    }
}
