/*
 * Checks when a character's health bar is shown, how long it stays and how it faces the camera.
 * The constructor places a main camera for all tests, and Character creates a bar under a turned
 * root. UpdateValue starts a showing time of about two seconds that runs down only as the host
 * steps, so the tests alternate between setting values and stepping. The last test uses its own
 * host over an altered copy of the shipped assets.
 */
namespace Hush.Game.Tests.Player;

[Collection(GameCollection.Name)]
public class HealthBarTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _camera;

    public HealthBarTests()
    {
        _camera = new Entity(_host.World, "Main Camera").AddComponent<Camera>();
        _camera.Transform.Position = new Vector3(0, 10, -6);
        _camera.Transform.LookAt(Vector3.Zero);
    }

    public void Dispose() => _host.Dispose();

    HealthBar Character(Vector3 at)
    {
        var root = new Entity(_host.World, "Character");
        root.Transform.Position = at;
        root.Transform.EulerAngles = new Vector3(0, 70, 0);  // the bar must not turn with its owner
        return HealthBar.Create(root.Transform);
    }

    /// <summary>
    /// Reads the value root's own active flag, so the bar counts as hidden while its outer entity
    /// lives on.
    /// </summary>
    static bool Shown(HealthBar bar) => bar._valueRoot.Entity.ActiveSelf;

    [Fact]
    public void A_character_not_yet_hit_shows_no_bar_and_the_bar_sits_level_at_its_root()
    {
        var bar = Character(new Vector3(2, 0, 1));
        _host.Step();
        Assert.False(Shown(bar));
        Assert.Equal(0f, bar._value.FillAmount);
        Assert.Equal(Vector3.Zero, bar.Transform.LocalPosition);
        Assert.True(MathX.Angle(bar.Transform.Rotation, Quaternion.Identity) < 0.01f);
        Assert.True(bar._valueRoot.Transform.Position.Y > 1.8f, "the bar floats above the head");
    }

    [Fact]
    public void One_hit_shows_the_remaining_health_for_two_seconds_of_physics_steps()
    {
        var bar = Character(Vector3.Zero);
        bar.UpdateValue(0.75f);  // 100 health less one default enemy strike of 25
        Assert.True(Shown(bar));
        Assert.Equal(0.75f, bar._value.FillAmount);
        // The checks at 1.9 and 2.05 seconds bracket the two-second limit without relying on the
        // exact step at which it falls.
        _host.StepSeconds(1.9f);
        Assert.True(Shown(bar));
        _host.StepSeconds(0.15f);
        Assert.False(Shown(bar));
    }

    [Fact]
    public void A_second_hit_restarts_the_time_and_a_zero_value_never_shows_the_bar()
    {
        var bar = Character(Vector3.Zero);
        bar.UpdateValue(0.75f);
        _host.StepSeconds(1f);
        bar.UpdateValue(0.5f);
        // This is 2.9 seconds after the first hit but 1.9 after the second, so the bar is still up
        // only if the second hit restarted the time.
        _host.StepSeconds(1.9f);
        Assert.True(Shown(bar));
        Assert.Equal(0.5f, bar._value.FillAmount);
        _host.StepSeconds(0.15f);
        Assert.False(Shown(bar));

        // The time is set by hand to look like a bar in mid-show, so the zero value has something
        // to clear: 1.5 must drop to 0 at once, with no step.
        bar._showingTime = 1.5f;
        bar.UpdateValue(0f);
        Assert.False(Shown(bar));
        Assert.Equal(0f, bar._value.FillAmount);
        Assert.Equal(0f, bar._showingTime);
    }

    [Fact]
    public void A_shown_bar_keeps_its_front_to_the_camera_as_the_camera_orbits()
    {
        var bar = Character(new Vector3(1, 0, 2));
        bar.UpdateValue(0.9f);
        foreach (float yaw in new[] { 0f, 90f, 200f })
        {
            // The camera circles the character at a fixed height and distance. At yaw 90, for
            // example, (0, 8, -8) turns into (-8, 8, 0), which puts the camera at (-7, 8, 2).
            var offset = Vector3.Transform(new Vector3(0, 8, -8), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad));
            _camera.Transform.Position = new Vector3(1, 0, 2) + offset;
            _host.Step();
            var root = bar._valueRoot.Transform;
            // the canvas's front (its -z side) faces the camera: +z points away from it
            Assert.True(MathX.Angle(root.Forward, root.Position - _camera.Transform.Position) < 0.5f, $"yaw {yaw}");
            // The angle check leaves roll free, so a bar hanging upside down would pass it; this
            // rules that out.
            Assert.True(root.Up.Y > 0.5f);
        }
    }

    [Fact]
    public void A_world_canvas_lies_parallel_to_the_screen()
    {
        var canvas = new Entity(_host.World, "Label");
        canvas.AddComponent<Canvas>().Mode = CanvasMode.World;
        canvas.AddComponent<WorldCanvas>();
        _camera.Transform.EulerAngles = new Vector3(40, 130, 0);
        _host.Step();
        Assert.True(MathX.Angle(canvas.Transform.Rotation, _camera.Transform.Rotation) < 0.01f);
    }

    /// <summary>
    /// Each piece of text takes one comma with it, so the template stays valid JSON after the cut
    /// and the failure comes from the missing reference, not from parsing.
    /// </summary>
    [Theory]
    [InlineData("\"_value\": { \"ref\": \"Bar/Fill\" },")]
    [InlineData(", \"_valueRoot\": { \"ref\": \"Bar\" }")]
    public void A_bar_template_missing_a_part_is_named_in_one_line_when_the_first_character_is_made(string part)
    {
        string shipped = File.ReadAllText(Path.Combine(Support.AssetCopy.Shipped, "Prefabs/HealthBar.json"));
        // Replace does nothing when the text is not found, so a reformatted template is caught
        // here rather than by a puzzling missing exception.
        Assert.Contains(part, shipped);
        using var assets = new Support.AssetCopy().Write("Prefabs/HealthBar.json", shipped.Replace(part, ""));
        using var host = new HeadlessHost(assetRoot: assets.Root);
        var e = Assert.Throws<AssetException>(() => HealthBar.Create(new Entity(host.World, "Character").Transform));
        Assert.Equal("Prefabs/HealthBar.json: needs a HealthBar component with _value and _valueRoot set", e.Message);
    }
}
