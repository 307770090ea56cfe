namespace Hush.Autoplay.Tests;

/// <summary>What the bot reads off the screen: cones told apart by colour in either palette.</summary>
public sealed class GameViewTests
{
    [Theory]
    [InlineData(VisionPalette.Kind.Standard)]
    [InlineData(VisionPalette.Kind.ColorBlindSafe)]
    public void A_cone_reads_as_patrolling_until_its_enemy_gives_chase_then_as_pursuing(VisionPalette.Kind palette)
    {
        string data = Directory.CreateTempSubdirectory("hush-autoplay-view-").FullName;
        try
        {
            using var host = AutoplayRunner.StartWorld(1, new AutoplayOptions(), data);
            VisionPalette.Set(palette);
            host.Step(10);
            var view = new GameView();
            view.Look(host.World);
            Assert.Equal(2, view.Enemies.Count);
            Assert.All(view.Enemies, e => Assert.Equal(ConeLook.Patrolling, e.Look));
            Assert.All(view.Enemies, e => Assert.False(e.Noticing));

            // woken by an alarm: the level's zombie and soldier scream nothing and run at once
            foreach (var enemy in host.World.Scene.FindAll<EnemyCore>()) enemy.AttackPlayer(false);
            host.Step(10);
            view.Look(host.World);
            Assert.All(view.Enemies, e => Assert.Equal(ConeLook.Pursuing, e.Look));
            Assert.All(view.Enemies, e => Assert.InRange(e.ConeLength, 1.5f, 2.05f));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
