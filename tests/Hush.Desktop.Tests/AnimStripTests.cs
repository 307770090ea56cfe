/*
 * Checks the table of poses the animation strip draws: first that it covers standing, running, a
 * swing of each of three weapons and a stealth kill, then that each pose names a state present in
 * its layer of the player's controller JSON.
 */
using System.Text.Json;
using Hush.Desktop.Rendering;

namespace Hush.Desktop.Tests;

public class AnimStripTests
{
    [Fact]
    public void The_poses_are_idle_run_every_swing_and_a_stealth_kill_each_at_a_state_the_controller_has()
    {
        var poses = AnimStrip.Poses;
        Assert.Contains(poses, p => p.Act == AnimStrip.Act.None && p.MoveState == 0f);
        Assert.Contains(poses, p => p.Act == AnimStrip.Act.None && p.MoveState == 0.5f);
        Assert.Equal([0, 1, 2], poses.Where(p => p.Act == AnimStrip.Act.Swing).Select(p => p.WeaponId).Order());
        Assert.Contains(poses, p => p.Act == AnimStrip.Act.StealthKill && p.WeaponId is >= 0 and <= 2);
        Assert.Equal(poses.Length, poses.Select(p => p.Name).Distinct().Count());

        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetDatabase.DefaultRoot, "Animations/Player.controller.json")));
        var layers = doc.RootElement.GetProperty("layers");
        foreach (var p in poses)
        {
            // The pose's layer is a position in the file's layers array, so reordering the layers
            // there breaks poses whose names are still right.
            var states = layers[p.Layer].GetProperty("states").EnumerateArray().Select(s => s.GetProperty("name").GetString());
            Assert.Contains(p.State, states);
            Assert.InRange(p.At, 0.05f, p.State == "Movement" ? 5f : 0.95f);
        }
    }
}
