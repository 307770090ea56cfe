using System.Collections;
using Tidewright.Analytics;
using Tidewright.Saves;

/// <summary>
/// The player character: the first press that starts play, joystick steering and its animation
/// blend, the look inside bushes and the scripted run into the bunker. Combat lives in
/// Player.Combat.cs.
/// </summary>
public partial class Player : Singleton<Player>
{
    public enum Status { Idle = 0, Move = 1, Attack = 2, StealthKill = 3 }

    // The blend may change by at most this much per second.
    const float BlendRate = 10f;
    const float StickSpeedScale = 3f, BunkerSpeedScale = 1.8f, BunkerAnimationSpeed = 1.3f;
    const float BunkerReach = 0.1f;
    // Critically damped smoothing with the frame time as smoothing time and no start velocity
    // always keeps this share of the remaining turn: 3 / (1 + 2 + 0.48·2² + 0.235·2³).
    const float TurnKeep = 3f / 6.8f;

    [Authored] internal Transform _weaponRoot = null!;
    public Status CurrentStatus { get; set; }
    public WeaponCore Weapon { get; set; } = null!;
    public bool Looting { get; set; }
    public bool MovingToBunker { get; set; }
    public CharacterMover MyController { get; set; } = null!;
    public bool StealthKillMode { get; set; }
    [Authored] internal Outline _outline = null!;
    [Authored] internal Color _outlineColorBush = new(0.2f, 0.9f, 0.3f);
    internal Color _startOutlineColor;
    [Authored] internal OutlineMode _outlinableDrawingMode = OutlineMode.SilhouetteOnly;
    internal OutlineMode _startOutlinableDrawingMode;
    [Authored] internal Entity? _hiddenIcon;
    internal Animator _myAnimator = null!;
    internal float _targetMoveSpeed;
    internal float _currentMoveSpeed;
    internal float _health;
    internal bool _canMove;
    internal HealthBar? _healthBar;

    /// <summary>
    /// A trigger collider kept off until the bunker run: with the mover switched off the finish
    /// would otherwise have nothing of the player to touch.
    /// </summary>
    [Authored] internal CapsuleCollider? _bunkerSensor;

    /// <summary>The hips of the rig; collected coins fly here.</summary>
    public Transform ChestPoint => _myAnimator.GetBone(HumanBone.Hips) ?? Transform;

    public override void OnCreate()
    {
        base.OnCreate();
        _myAnimator = GetComponent<Animator>()!;
        MyController = GetComponent<CharacterMover>()!;
        _myAnimator.SetLayerWeight(1, 1);
        _canMove = true;
        _health = 100;
        _healthBar = HealthBar.Create(Transform);
        if (GetComponent<SwingTrail>() == null) Entity.AddComponent<SwingTrail>();
    }

    public override void OnStart()
    {
        CameraManager.Instance?.SetTarget(Transform);
        SetWeapon(WeaponCore.WeaponType.Machete);
        _startOutlineColor = _outline.Color;
        _startOutlinableDrawingMode = _outline.Mode;
    }

    public override void OnFrame()
    {
        var ui = Interface.Instance!;
        // Any first press starts play, also one on a button, and so does the first key or stick push;
        // keys or a stick held on across a load are no press (KeySteering keeps them off the axes),
        // nor is one that works the level map or presses its LEVELS button.
        if ((Input.PointerDown || Input.SteerPressed) && ui.GameStatus == Interface.StatusOfGame.Menu && !MetaScreens.HoldsMenu)
        {
            ui.GameStatus = Interface.StatusOfGame.Game;
            Analytics.OnLevelStart?.Invoke(Saves.Level);
            ui.Windows.Menu.Hide();
        }
        if (StealthKillMode) return;
        Attack();
        Move();
    }

    /// <summary>One frame of steering, or of the running blend once the level is complete.</summary>
    public void Move()
    {
        var level = Map.Instance?.CurrentLevel;
        bool complete = level != null && level.LevelComplete;
        float step = BlendRate * Time.Delta;
        if (!complete && _canMove)
        {
            float h = VirtualAxes.Get(VirtualAxes.Horizontal), v = VirtualAxes.Get(VirtualAxes.Vertical);
            float a = MathF.Sqrt(h * h + v * v);
            _targetMoveSpeed = Looting ? 1f - 0.5f * MathF.Min(2f * a, 1f) : MathF.Min(2f * a, 0.5f);
            _currentMoveSpeed = MathX.MoveTowards(_currentMoveSpeed, _targetMoveSpeed, step);

            var input = new Vector3(h, 0, v);
            float speed = Time.Delta * StickSpeedScale * Configuration.Data.PlayerMoveSpeed;
            MyController.Move((input + Physics.Gravity) * speed);

            if (input.LengthSquared() >= 1e-10f)
                Transform.Forward = input + (Transform.Forward - input) * TurnKeep;

            if (CurrentStatus != Status.Attack && CurrentStatus != Status.StealthKill)
                CurrentStatus = a > 0 ? Status.Move : Status.Idle;
            Weapon.ChangeKeepPoint(CurrentStatus);
        }
        else
        {
            _targetMoveSpeed = 0.5f;
            _currentMoveSpeed = MathX.MoveTowards(_currentMoveSpeed, _targetMoveSpeed, step);
        }
        MoveAnimationSpeed();
    }

    public void MoveAnimationSpeed()
    {
        _myAnimator.SetFloat("MoveState", _currentMoveSpeed);
        _myAnimator.SetFloat("MoveSpeed", Math.Clamp(2f * _currentMoveSpeed, 0.2f, 0.9f));
    }

    /// <summary>Resets the status triggers and plays the state named after the status.</summary>
    public void PlayAnimation(Status animation)
    {
        _myAnimator.ResetTrigger(nameof(Status.Idle));
        _myAnimator.ResetTrigger(nameof(Status.Move));
        _myAnimator.ResetTrigger(nameof(Status.Attack));
        _myAnimator.ResetTrigger(nameof(Status.StealthKill));
        _myAnimator.Play(animation.ToString());
    }

    /// <summary>Replaces the held weapon with a fresh copy of the template for this kind.</summary>
    public void SetWeapon(WeaponCore.WeaponType weapon)
    {
        var path = $"PlayerWeapons/{weapon}";
        var template = Resources.Load<Template>(path);
        // a missing template leaves the hand as it is rather than empty
        if (template == null)
        {
            Log.Write($"{path} does not exist; the player keeps its weapon");
            return;
        }
        if (Weapon.IsAlive()) Weapon.Entity.Destroy();
        Weapon = template.Instantiate(_weaponRoot).GetComponent<WeaponCore>()!;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.Entity.GetComponent<Bush>() == null) return;
        _outline.Color = _outlineColorBush;
        _outline.Mode = _outlinableDrawingMode;
        _hiddenIcon?.SetActive(true);
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.Entity.GetComponent<Bush>() == null) return;
        _outline.Color = _startOutlineColor;
        _outline.Mode = _startOutlinableDrawingMode;
        _hiddenIcon?.SetActive(false);
    }

    /// <summary>Hands the character to navigation for the run into the level's bunker.</summary>
    public void MoveToBunker()
    {
        MovingToBunker = true;
        StartRoutine(MoveToBunkerRoutine());
    }

    IEnumerator MoveToBunkerRoutine()
    {
        var agent = Entity.AddComponent<NavAgent>();
        MyController.Enabled = false;
        if (_bunkerSensor != null) _bunkerSensor.Enabled = true;
        _outline.Enabled = false;
        var weaponOutline = Weapon.IsAlive() ? Weapon.GetComponent<Outline>() : null;
        if (weaponOutline != null) weaponOutline.Enabled = false;

        var bunker = Map.Instance?.CurrentLevel?.Bunker;
        if (bunker == null) yield break;
        agent.AngularSpeed = 250;
        agent.Acceleration = 100;
        agent.Speed = Configuration.Data.PlayerMoveSpeed * BunkerSpeedScale;
        agent.Radius = MyController.Radius;
        var target = bunker.Transform;
        agent.SetDestination(target.Position);
        _myAnimator.Speed = BunkerAnimationSpeed;
        yield return Wait.Until(() => Vector3.Distance(Transform.Position, target.Position) <= BunkerReach);
        _myAnimator.Speed = 1;
    }
}
