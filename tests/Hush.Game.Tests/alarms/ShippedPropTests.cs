/*
 * Puts the shipped gravel patch and security camera templates into a headless world and checks
 * that a noise turns the camera and that its fan mesh takes the chosen palette. xunit builds a new
 * instance for each test, so each gets its own host, made before any template is instantiated and
 * disposed afterwards. The tests change something, step a few frames where needed, then read the
 * mesh, the sounds and the scene.
 */
using Game;

namespace Hush.Game.Tests.Alarms;

/// <summary>
/// Tests of one xunit collection do not run in parallel, which matters here because the palette and
/// the tuning record are static.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class ShippedPropTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    static Template Load(string path) => Resources.Load<Template>(path)!;

    [Fact]
    public void Stepping_on_the_gravel_patch_crunches_shows_its_effect_and_turns_the_security_camera_with_its_fan()
    {
        var gravel = Load("Prefabs/GravelPatch").Instantiate(new Vector3(4, 0, 0), Quaternion.Identity);
        var camera = Load("Prefabs/SecurityCamera").Instantiate(Vector3.Zero, Quaternion.Identity);
        var walker = new Entity(_host.World, "Walker");
        walker.Transform.Position = new Vector3(4, 0, -8);
        walker.AddComponent<CharacterMover>().Center = new Vector3(0, 1, 0);
        walker.AddComponent<VisionTarget>();
        _host.Step(3);

        var fan = camera.GetComponentInChildren<RadarView>()!;
        var mesh = fan._meshFilter.Mesh!;
        Assert.True(mesh.HasColors, "the fan is tinted by vertex colours");
        Assert.True(mesh.Colors[0].A > mesh.Colors[5].A, "it fades towards the far edge");

        // The patch lies at x = 4 and the camera at the origin, so a noise here must turn the
        // camera to +X.
        walker.Transform.Position = new Vector3(4, 0, 0.3f);
        _host.Step(2);
        Assert.Single(_host.SoundsPlayed, p => p.Clip.Name == "Sounds/GravelCrunch_1");
        Assert.NotNull(_host.World.Scene.FindEntity("GravelNoise"));
        Assert.True(MathX.Angle(camera.Transform.Forward, Vector3.UnitX) < 0.5f, "the camera looks at the noise");
        Assert.True(fan.Convert(fan._vertices![5]).X > 4, "and its fan points there too");
        Assert.True(gravel.GetComponent<NoiseZone>()!.timer < 0);
    }

    [Fact]
    public void The_security_camera_fan_takes_the_chosen_cone_palette_at_once_and_when_it_is_switched()
    {
        VisionPalette.Set(VisionPalette.Kind.ColorBlindSafe);
        var camera = Load("Prefabs/SecurityCamera").Instantiate(Vector3.Zero, Quaternion.Identity);
        _host.Step(2);
        var mesh = camera.GetComponentInChildren<RadarView>()!._meshFilter.Mesh!;
        var safe = Configuration.Data.EnemyVisionColorsColorBlind;
        // its near end is the palette's pursuit vermilion, not the standard red
        var near = mesh.Colors[0];
        var vermilion = safe.Haunts.Evaluate(1);
        Assert.True(MathF.Abs(near.R - vermilion.R) + MathF.Abs(near.G - vermilion.G) + MathF.Abs(near.B - vermilion.B) < 0.05f, $"{near}");

        VisionPalette.Set(VisionPalette.Kind.Standard);
        // Read with no step after the switch, so the mesh must be recoloured within Set itself.
        var standard = mesh.Colors[0];
        Assert.True(MathF.Abs(standard.G - near.G) + MathF.Abs(standard.B - near.B) > 0.1f, $"{standard} after switching back");
        // The expected colour borrows the actual alpha, so this compares red, green and blue only;
        // alpha is checked next with a tolerance.
        Assert.Equal(Color.Parse("#ff5a4a").WithAlpha(standard.A), standard);
        Assert.Equal(0.6f, standard.A, 1e-3f);
    }
}
