using System.Globalization;
using Hush.Autoplay;

namespace Hush.Bench.Profiling;

/// <summary>
/// `camera [--level N] [--plain] [--careless] [--size WxH]`: the playtest bot (or, with
/// `--careless`, the careless runner, which is chased far more often) plays each shipped level (or N)
/// headless while the game camera is measured from its transform and lens every frame of play:
/// the share of the screen showing ground beyond the level on the first frame of play and on
/// average, and the share of the frames with a pursuer within 8 m in which every such pursuer is
/// on screen. `--plain` measures the plain follow at the authored offset instead of the framing.
/// Ends with `N passed, N failed` against the goals (first frame ≤ 10 %, average ≤ 15 %, ≥ 95 %).
/// </summary>
static class CameraFigures
{
    const float FirstGoal = 0.10f, AverageGoal = 0.15f, PursuerGoal = 0.95f;

    public static int Run(string[] args)
    {
        int? only = null;
        bool plain = false, careless = false;
        int width = 1280, height = 720;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--plain") plain = true;
            else if (args[i] == "--careless") careless = true;
            else if (args[i] == "--level" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out int n)) only = n;
            else if (args[i] == "--size" && i + 1 < args.Length && TryParseSize(args[++i], out width, out height)) { }
            else
            {
                Console.Error.WriteLine($"camera: unknown or bad option '{args[i]}' (use --level N, --plain, --careless, --size WxH)");
                return 2;
            }
        }
        var levels = only is int one ? [one] : AutoplayRunner.ShippedLevels();
        Console.WriteLine($"camera figures at {width}x{height}, {(plain ? "plain follow" : "framing")}, {(careless ? "careless runner" : "playtest bot")}");
        Console.WriteLine("level  result   first-out  avg-out  pursuer-frames  on-screen");
        int passed = 0, failed = 0;
        CameraManager.PlainFollow = plain;
        foreach (int level in levels)
        {
            var watch = new Watch(width, height);
            var options = new AutoplayOptions { EachFrame = watch.Frame };
            var outcome = careless ? CarelessRun.PlayLevel(level, options).Outcome : AutoplayRunner.PlayLevel(level, options).Outcome;
            float average = watch.Frames > 0 ? (float)(watch.OutsideSum / watch.Frames) : 0;
            float onScreen = watch.PursuerFrames > 0 ? watch.PursuerSeen / (float)watch.PursuerFrames : 1f;
            bool ok = watch.First <= FirstGoal && average <= AverageGoal && onScreen >= PursuerGoal;
            if (ok) passed++; else failed++;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5}  {outcome.ToString().ToLowerInvariant(),-7}  {watch.First * 100,8:0.0} %  {average * 100,5:0.0} %  {watch.PursuerFrames,14}  {onScreen * 100,7:0.0} %"));
        }
        Console.WriteLine($"{passed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    static bool TryParseSize(string s, out int w, out int h)
    {
        w = h = 0;
        int x = s.IndexOf('x');
        return x > 0 && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h) && w > 0 && h > 0;
    }

    /// <summary>Watches one level's run frame by frame.</summary>
    sealed class Watch(int width, int height)
    {
        public float First = -1;
        public double OutsideSum;
        public int Frames, PursuerFrames, PursuerSeen;
        bool _set;

        public void Frame(World world)
        {
            World.Current = world;
            if (!_set)
            {
                world.GetSystem<RenderingSystem>().SetViewport(width, height);
                world.Input.ScreenSize = new Vector2(width, height);
                _set = true;
            }
            if (Interface.Instance?.GameStatus != Interface.StatusOfGame.Game) return;
            var camera = Camera.Main;
            var player = Player.Instance;
            var level = Map.Instance?.CurrentLevel;
            if (camera == null || player == null || !LevelArea.TryFind(level, out var area)) return;
            float outside = CameraCoverage.OutsideShare(camera, area);
            if (First < 0) First = outside;
            OutsideSum += outside;
            Frames++;
            if (!CameraCoverage.PursuersOnScreen(camera, player.Transform.Position, level!.AllEnemies, CameraFraming.PursuitRange, out int pursuers)) PursuerFrames++;
            else if (pursuers > 0) { PursuerFrames++; PursuerSeen++; }
        }
    }
}
