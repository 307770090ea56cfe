using static Raylib_cs.Raylib;
using Color = Hush.Engine.Color;
using Transform = Hush.Engine.Transform;

namespace Hush.Desktop.Rendering;

/// <summary>
/// `--anim-strip [DIR]`: the player template posed by its own controller (idle, run, each swing and
/// one stealth kill with a zombie dying in front), one picture per pose at a telling moment of its
/// clip, plus all of them side by side in anim-strip.png. Only the animators run: the player's and
/// enemy's game behaviours are switched off before they wake.
/// </summary>
internal static class AnimStrip
{
    const int Width = 400, Height = 560;

    internal enum Act { None, Swing, StealthKill }

    /// <summary>One pose: the weapon in hand, what the animators are asked to do, and the moment to take it.</summary>
    /// <param name="WeaponId">the weapon held and swung (0 bat, 1 axe, 2 machete)</param>
    /// <param name="Layer">the layer whose state time says when to take the picture</param>
    /// <param name="At">that state's normalised time (for the looping movement blend: seconds played)</param>
    internal sealed record Pose(string Name, float MoveState, int WeaponId, Act Act, int Layer, string State, float At);

    internal static readonly Pose[] Poses =
    [
        new("idle", 0f, 2, Act.None, 0, "Movement", 1.2f),
        new("run", 0.5f, 2, Act.None, 0, "Movement", 1.0f),
        new("swing-bat", 0f, 0, Act.Swing, 1, "Attack", 0.5f),
        new("swing-axe", 0f, 1, Act.Swing, 1, "Attack", 0.55f),
        new("swing-machete", 0f, 2, Act.Swing, 1, "Attack", 0.45f),
        new("stealth-kill-axe", 0f, 1, Act.StealthKill, 0, "StealthKill", 0.4f),
    ];

    public static int Run(string folder)
    {
        if (DisplayProbe.WhyNoWindow() is string why)
        {
            Console.Error.WriteLine($"--anim-strip: {why}");
            return 2;
        }
        string dir = Path.GetFullPath(folder.Length == 0 ? "." : folder);
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"--anim-strip: cannot make the folder {dir}: {e.Message}");
            return 2;
        }
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        SetConfigFlags(0);
        InitWindow(Width, Height, "Hush animation strip");
        SetTargetFPS(0);
        var strip = GenImageColor(Width * Poses.Length, Height, Raylib_cs.Color.White);
        int failures = 0;
        for (int p = 0; p < Poses.Length; p++)
        {
            var shot = Take(Poses[p], out string? problem);
            string file = Path.Combine(dir, $"anim-{p}-{Poses[p].Name}.png");
            ExportImage(shot, file);
            ImageDraw(ref strip, shot, new Raylib_cs.Rectangle(0, 0, Width, Height), new Raylib_cs.Rectangle(p * Width, 0, Width, Height), Raylib_cs.Color.White);
            UnloadImage(shot);
            Console.WriteLine($"anim-strip: {Poses[p].Name} -> {file}{(problem != null ? "; " + problem : "")}");
            if (problem != null) failures++;
        }
        string stripFile = Path.Combine(dir, "anim-strip.png");
        ExportImage(strip, stripFile);
        UnloadImage(strip);
        CloseWindow();
        Console.WriteLine($"anim-strip: {stripFile}");
        return failures == 0 ? 0 : 1;
    }

    static Raylib_cs.Image Take(Pose pose, out string? problem)
    {
        problem = null;
        using var world = new World(new WorldOptions { Seed = 5 });
        var renderer = new WorldRenderer();
        world.Draw = renderer.Render;
        Animator player, victim = null!;
        using (world.BeginConstruction())
        {
            Ground();
            player = Character("Player", Vector3.Zero);
            if (pose.Act == Act.StealthKill) victim = Character("Prefabs/Enemies/Zombie", new Vector3(0, 0, 0.6f));
            // seen from the player's right and a little in front, so the arms and the victim both show
            if (pose.Act == Act.StealthKill) Camera(new Vector3(0, 0.85f, 0.4f), new Vector3(3.9f, 0.9f, 0.9f));
            else Camera(new Vector3(0, 0.95f, 0.2f), new Vector3(3.7f, 0.95f, 1.8f));
        }
        // the player's own way to arm itself (its swing and kill states look for the weapon)
        player.GetComponent<Player>()!.SetWeapon((WeaponCore.WeaponType)pose.WeaponId);
        player.SetFloat("MoveState", pose.MoveState);
        player.SetFloat("MoveSpeed", 1f);
        player.SetLayerWeight(1, 1f);
        Step(world, 20);
        if (pose.Act == Act.Swing)
        {
            player.SetInteger("WeaponId", pose.WeaponId);
            player.SetTrigger("Attack");
        }
        if (pose.Act == Act.StealthKill)
        {
            player.SetInteger("StealthAnimationId", 0);
            player.SetInteger("StealthKillId", pose.WeaponId);
            player.SetTrigger("StealthKill");
            victim.SetFloat("MoveState", 0f);
            victim.SetInteger("StealthAnimationId", 0);
            victim.SetInteger("StealthDeathId", pose.WeaponId);
            victim.SetTrigger("StealthDeath");
        }
        // the movement blend loops: its moment is seconds played; one-shot states wait for their time
        if (pose.State == "Movement") Step(world, (int)(pose.At * 60));
        else
        {
            int frames = 0;
            while (frames++ < 600 && !(player.IsInState(pose.Layer, pose.State) && !player.IsInTransition(pose.Layer)
                                       && player.GetCurrentState(pose.Layer).NormalizedTime >= pose.At))
                Step(world, 1);
            if (frames >= 600) problem = $"never reached {pose.State} at {pose.At}";
        }
        BeginDrawing();
        world.Tick(1f / 60f);
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var shot = LoadImageFromScreen();
        EndDrawing();
        renderer.Dispose();
        return shot;
    }

    static void Step(World world, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            BeginDrawing();
            world.Tick(1f / 60f);
            EndDrawing();
        }
    }

    static void Ground()
    {
        var e = new Entity("Ground");
        e.Transform.Position = new Vector3(0, -0.1f, 0);
        e.Transform.LocalScale = new Vector3(12, 0.2f, 12);
        var r = e.AddComponent<MeshRenderer>();
        r.Primitive = PrimitiveShape.Box;
        r.Color = new Color(0.45f, 0.52f, 0.45f);
        new Entity("Lighting").AddComponent<SceneLighting>();
    }

    static void Camera(Vector3 focus, Vector3 offset)
    {
        var target = new Entity("CameraTarget");
        target.Transform.Position = focus;
        var camera = new Entity("Main Camera").AddComponent<Camera>();
        // a close, narrow view that stays narrow in the portrait window
        camera.FieldOfView = 34f;
        camera.ReferenceAspect = Width / (float)Height;
        var rig = new Entity("Game Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.Follow = target.Transform;
        vcam.LookAt = target.Transform;
        vcam.Damping = 0f;
        rig.AddComponent<FollowOffset>().Offset = offset;
    }

    static Animator Character(string template, Vector3 at)
    {
        var e = Resources.Load<Template>(template)!.Instantiate(at, Quaternion.Identity);
        Quiet(e);
        return e.GetComponent<Animator>()!;
    }

    // Everything but the animators and what draws: no game code, movement, physics or senses.
    // The tree is not awake yet, so its components count as inactive.
    static void Quiet(Entity root)
    {
        foreach (var b in root.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b is not (Animator or MeshRenderer or Outline or SceneLighting)) b.Enabled = false;
    }
}
