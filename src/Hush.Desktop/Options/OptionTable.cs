/*
 * Builds a static table of command-line options and checks it on first use. Each entry joins a
 * name, its help lines and a function that takes the options so far plus the typed value and
 * returns a changed copy; OptionValues turns the value into a number, size or path, or throws with
 * the reason. Mode entries put a RunMode record into the options, and Program.Run later picks the
 * work by that record's type. Entries that refine a mode, such as --level, change the record
 * already in the options they are handed, so the mode has to be applied before them.
 */
namespace Hush.Desktop;

/// <summary>
/// Every option the program takes, in the order --help lists them. The parser, the conflict rules,
/// the help text and the README's options table check all read this table, so an option is added
/// by adding its entry here (and, for a new run mode, its RunMode record and its case in
/// Program.Run). Two mode options never combine; Excludes adds the other refusals with their own
/// wording, OnlyWith the options that mean nothing alone.
/// </summary>
public static class OptionTable
{
    /// <summary>
    /// The "is var x ? … : o" form only gives the parsed value a name inside an expression: the var
    /// pattern matches whatever the reader returns, and a bad value leaves by exception instead of
    /// through ": o". So 1280x720 becomes Width 1280, Height 720 and SizeGiven true, while 1280x
    /// fails inside Size and changes nothing. SizeGiven and WindowModeGiven record that the user
    /// chose, which the values alone could not show when they equal the defaults. Entries with an
    /// optional value handle its absence themselves: --render-bench falls back to 600 frames,
    /// --render-test to render-test.png.
    /// </summary>
    public static readonly Option[] Entries =
    [
        Option.Flag("--help", ["show this list and exit"], o => o),
        Option.ModeFlag("--version", ["print the game's name and version and exit"], new VersionMode()),
        new("--size", OptionValue.Required, "WxH",
            ["window size, e.g. 1280x720 (at least 320x240); without it",
             "the window opens as it was left (window.json in the data",
             "folder), else at 1280x720 grown by the screen's DPI scale"],
            (o, v) => OptionValues.Size(v) is var (w, h) ? o with { Width = w, Height = h, SizeGiven = true } : o),
        Option.Flag("--windowed",
            ["play in a window (default, unless the last run ended",
             "full screen)"],
            o => o with { Fullscreen = false, WindowModeGiven = true }),
        Option.Flag("--fullscreen", ["play full screen at the monitor's resolution"],
            o => o with { Fullscreen = true, WindowModeGiven = true }) with { Excludes = [["--windowed"]] },
        new("--data-dir", OptionValue.Required, "DIR",
            ["keep progress.json, hush.log and screenshots in DIR",
             "(default: $XDG_DATA_HOME/Hush, else ~/.local/share/Hush)"],
            (o, v) => o with { DataDir = OptionValues.Path(v, "needs a folder path") }),
        Option.Flag("--no-msaa", ["turn off 4x multisampling (faster on software OpenGL)"], o => o with { Msaa = false }),
        Option.Flag("--dev",
            ["start with the developer panel (jump to any level) and the",
             "frame overlay (fps, frame time, draw calls, entities)"],
            o => o with { Dev = true }),
        Option.Flag("--creative",
            ["draw a hand over the game that trails the pointer and",
             "presses with it, for screen recordings"],
            o => o with { Creative = true }),
        Option.ModeFlag("--check-assets",
            ["load and build every asset without a window, check that",
             "every level can be won fairly (one player, a finish,",
             "something to do, all of it reachable, no cone over the",
             "start), print one line per problem, exit 1 if there is",
             "any, else 0"],
            new CheckAssetsMode()),
        Option.ModeFlag("--smoke-test",
            ["run about three seconds, save a screenshot into the data",
             "folder, exit 1 if it is a single colour, else 0"],
            new SmokeTestMode()),
        Option.ModeWith("--ui-test", OptionValue.Optional, "[DIR]",
            ["show the menu, the level map, shop and statistics, the",
             "pause menu, its settings (in both cone palettes), the",
             "level complete (1, 2, 3 stars) and failed windows and a",
             "first-time hint in turn at the window size, save a",
             "screenshot of each into",
             "DIR (default: screenshots in the data folder) and exit 1",
             "if any UI element or text lies outside the window or its",
             "box, or a text is too small to read, else 0"],
            v => new UITestMode(OptionValues.OptionalPath(v))),
        Option.ModeFlag("--window-test",
            ["resize the window down to 1x1 and back, minimise and",
             "restore it, hide it and take the focus back, in loops;",
             "exit 1 if the window or the game does not come back"],
            new WindowTestMode()),
        Option.ModeFlag("--measure-startup",
            ["time the start to the first drawn frame, run three",
             "more seconds, print the times and the peak memory, quit"],
            new MeasureStartupMode()),
        Option.ModeWith("--level-shots", OptionValue.Required, "DIR",
            ["load every level in turn, start play, save the first",
             "frame of play as DIR/Level_N.png and the whole level",
             "as DIR/Level_N-overview.png, exit 1 if a level did",
             "not load, a picture is blank or the player or the",
             "enemies are not seen in their colours, else 0"],
            v => new LevelShotsMode(OptionValues.Path(v, "needs a folder for the pictures"))),
        Option.ModeWith("--render-test", OptionValue.Optional, "[FILE.png]",
            ["draw the renderer's check scene, save it (default",
             "render-test.png) and check its pixels; exit 1 on a failure"],
            v => new RenderTestMode(OptionValues.OptionalPath(v) is { Length: > 0 } file ? file : RenderTestMode.DefaultFile)),
        Option.ModeWith("--render-bench", OptionValue.Optional, "[FRAMES]",
            ["frame times of the renderer's benchmark scene"],
            v => new RenderBenchMode(OptionValues.Frames(v))),
        new("--bench-without", OptionValue.Required, "outlines,fans,boxes,characters",
            ["with --render-bench: leave these parts of the scene out"],
            (o, v) => OptionValues.Parts(v, "outlines,fans", "outlines", "fans", "boxes", "characters") is var parts
                && o.Mode is RenderBenchMode bench ? o with { Mode = bench with { Without = parts } } : o)
        {
            // Without this rule the option could be lost silently, because its function returns
            // the options unchanged when the mode is not RenderBenchMode. Parts checks each word
            // but hands back the text as typed, so Without holds the comma-separated string, not a
            // list; empty parts are skipped in the check, so "outlines,,fans" passes and is stored
            // in that form.
            OnlyWith = new("only works with", "--render-bench"),
        },
        new("--bench-shot", OptionValue.Required, "FILE.png",
            ["with --render-bench: save the last frame"],
            (o, v) => OptionValues.Path(v, "needs a file name such as bench.png") is var file
                && o.Mode is RenderBenchMode bench ? o with { Mode = bench with { Shot = file } } : o)
        {
            // The path is read before the mode is looked at, so an empty one is refused whichever
            // mode is set. Copying with "with" keeps what the other options stored: 300 frames,
            // then --bench-without fans, then --bench-shot a.png give RenderBenchMode(300, "fans",
            // "a.png"), and the two refining options may come in either order.
            OnlyWith = new("only works with", "--render-bench"),
        },
        Option.ModeWith("--anim-strip", OptionValue.Optional, "[DIR]",
            ["pose the player (idle, run, each swing, a stealth kill",
             "on a zombie), save one picture per pose and all of",
             "them side by side (anim-strip.png) into DIR (default:",
             "the working folder)"],
            v => new AnimStripMode(OptionValues.OptionalPath(v))),
        Option.ModeFlag("--autoplay",
            ["let the playtest bot play, steering with the on-screen",
             "joystick as a player's finger would (progress is kept in",
             "a temporary data folder unless --data-dir is given)"],
            new AutoplayMode()) with { Excludes = [["--record", "--replay", "--soak"]] },
        new("--level", OptionValue.Required, "N",
            ["with --autoplay: start at level N (headless: play only N)"],
            (o, v) => OptionValues.Level(v) is var level ? o.Mode switch
            {
                AutoplayMode bot => o with { Mode = bot with { Level = level } },
                CarelessMode runner => o with { Mode = runner with { Level = level } },
                _ => o,
            } : o)
        {
            // These names mirror the cases of the switch above. A further mode that takes a level
            // needs both a case there and its name here: with the name alone the level would fall
            // to the default case and be dropped. Level 0 is a real value, since null in the
            // mode's record stands for "not given". With --careless, that option's own rule asks
            // for --headless as well.
            OnlyWith = new("only works with", "--autoplay", "--careless"),
        },
        new("--burst", OptionValue.Required, "DIR",
            ["with --autoplay in the window: step the game 1/30 s a",
             "frame and save 30 fps bursts of a strike's wind-up, a",
             "blow's freeze, kills and swing trails, weapon pick-ups",
             "and security cameras (in both cone palettes) into DIR"],
            (o, v) => o.Mode is AutoplayMode bot ? o with { Mode = bot with { BurstFolder = OptionValues.Path(v, "needs a folder") } } : o)
        {
            // Here the path is read only inside the AutoplayMode branch, so under another mode it
            // would be neither checked nor stored, and this rule is what tells the user. A level
            // given earlier survives the copy: level 3 and folder shots give AutoplayMode(3,
            // "shots").
            OnlyWith = new("only works with", "--autoplay"),
        },
        new("--record", OptionValue.Required, "FILE",
            ["record the session's input, seed and frame times into",
             "FILE; at the end print the state hash and keep it there"],
            (o, v) => o with { RecordFile = OptionValues.Path(v, "needs a file path") }),
        Option.ModeWith("--replay", OptionValue.Required, "FILE",
            ["play a recording back (in the window at its size, or",
             "with --headless without one) and print the state hash",
             "and whether it matches the recorded one (exit 1 if not)"],
            v => new ReplayMode(OptionValues.Path(v, "needs a file path"))) with { Excludes = [["--record"]] },
        Option.Flag("--headless",
            ["run without a window: with --autoplay, play every level",
             "(or the one given), print a row per level and \"N passed,",
             "N failed\", exit 1 unless the bot won them all; with",
             "--replay, play the recording back"],
            o => o with { Headless = true }) with { OnlyWith = new("runs only with", "--autoplay", "--replay", "--soak", "--careless") },
        Option.ModeWith("--soak", OptionValue.Required, "MINUTES",
            ["the bot plays every level in a loop without a window",
             "for MINUTES of game time, checking that entity and",
             "component counts return to each level's baseline,",
             "that no error is logged and that memory stays flat;",
             "exit 1 if not"],
            v => new SoakMode(OptionValues.Minutes(v))) with { Excludes = [["--record", "--replay"]] },
        Option.ModeFlag("--careless",
            ["with --headless: a careless runner plays every level (or",
             "the one given with --level), straight for each enemy and",
             "valuable, never hiding; print a row per level (noticed,",
             "killed, won, game time) and a summary line, exit 0"],
            new CarelessMode()) with { OnlyWith = new("only works with", "--headless"), Excludes = [["--record"]] },
        Option.ModeWith("--desktop-entry", OptionValue.Optional, "[DIR]",
            ["add the game to a Linux desktop's application menu: write",
             "DIR/applications/hush.desktop and its icon under",
             "DIR/icons (default DIR: $XDG_DATA_HOME, else",
             "~/.local/share)"],
            v => new DesktopEntryMode(OptionValues.OptionalPath(v))),
        Option.ModeWith("--editor", OptionValue.Optional, "[FILE]",
            ["open the level editor on FILE (default: a new level in",
             "the data folder's levels folder; a shipped level opens",
             "as a copy there)"],
            v => new EditorMode(OptionValues.OptionalPath(v))),
        Option.ModeWith("--prove", OptionValue.Required, "FILE",
            ["run the level checks and the playtest bot on a level",
             "file; exit 0 when proven, 1 when not, 2 for a bad file"],
            v => new ProveMode(OptionValues.Path(v, "needs a file path"))),
        Option.ModeFlag("--editor-bench",
            ["frame, edit and proof times of the editor on the",
             "largest shipped level, and its screenshots"],
            new EditorBenchMode()),
        Option.ModeWith("--generate", OptionValue.Required, "SEED",
            ["write the generated level of SEED (an endless run's",
             "level) to standard output, or to the file of --out"],
            v => new GenerateMode(OptionValues.Seed(v))),
        new("--difficulty", OptionValue.Required, "D",
            ["with --generate or --prove-generated: the level's", "difficulty, 0 to 1 (default 0)"],
            (o, v) => OptionValues.Difficulty(v) is var d ? o with
            {
                Mode = o.Mode switch
                {
                    GenerateMode g => g with { Difficulty = d },
                    ProveGeneratedMode p => p with { Difficulty = d },
                    var other => other,
                },
            } : o)
        {
            // Both modes named here have a Difficulty of their own, 0 unless this option sets it;
            // the inner switch copies whichever is set and passes other modes through untouched.
            // --generate-report is absent because its record holds only a count and no difficulty
            // to set.
            OnlyWith = new("only works with", "--generate", "--prove-generated"),
        },
        new("--out", OptionValue.Required, "FILE",
            ["with --generate: write the level file there (atomically)"],
            (o, v) => OptionValues.Path(v, "needs a file path") is var file && o.Mode is GenerateMode g ? o with { Mode = g with { Out = file } } : o)
        {
            // The list is shorter than that of --difficulty because GenerateMode alone has an Out;
            // ProveGeneratedMode has no place for a file. Out stays null without this option,
            // which means standard output. Seed and Difficulty are kept by the copy, so --out and
            // --difficulty may be applied in either order.
            OnlyWith = new("only works with", "--generate"),
        },
        Option.ModeWith("--prove-generated", OptionValue.Required, "SEED",
            ["prove the generated level of SEED (with --difficulty) as",
             "an endless run does before offering it; print its row,",
             "exit 0 when proven, else 1"],
            v => new ProveGeneratedMode(OptionValues.Seed(v))),
        Option.ModeWith("--generate-report", OptionValue.Required, "N",
            ["generate the levels of seeds 1 to N (difficulty spread",
             "from 0 to 1), prove each (level checks, the bot wins,",
             "the careless runner does not win unseen from 0.3 on),",
             "print a row per level and \"N proven, N rejected\""],
            v => new GenerateReportMode(OptionValues.Count(v))),
    ];

    /// <summary>The entry of an option name; a name not in the table is a fault in the program, not the user's.</summary>
    public static Option Get(string name) =>
        Find(name) ?? throw new InvalidOperationException($"{name}: not in the option table");

    /// <summary>The entry of a name the user typed, or null.</summary>
    public static Option? Find(string name)
    {
        // The comparison is exact and case-sensitive, so "--Size" or "--size=1280x720" finds
        // nothing; a caller has to pass the bare name. Stopping at the first match is enough
        // because the static constructor refuses a table with a repeated name.
        foreach (var entry in Entries) if (entry.Name == name) return entry;
        // Null is an ordinary answer here, since a mistyped name is the user's slip and the caller
        // can word the reply. Get turns the same null into an exception for names written in the
        // code.
        return null;
    }

    /// <summary>
    /// Field initialisers run before this body, so Entries is complete when the checks start. A
    /// throw here reaches the first user of the table as a TypeInitializationException with the
    /// message below inside it, and the table stays unusable for the rest of the process.
    /// </summary>
    static OptionTable()
    {
        // A rule that names an option the table lacks would never fire: refuse it at start-up.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Add returns false for a name already in the set, so one condition both collects the
        // names and catches duplicates. A duplicate would otherwise leave the second entry out of
        // Find's reach.
        foreach (var entry in Entries)
            if (!entry.Name.StartsWith("--", StringComparison.Ordinal) || !names.Add(entry.Name))
                throw new InvalidOperationException($"{entry.Name}: an option name must start with -- and appear once in the table");
        // The rules need a second pass because they may point forward: --autoplay excludes
        // --record, --replay and --soak, which stand later in the table. Checked during the first
        // pass, those valid names would be refused as unknown.
        foreach (var entry in Entries)
        {
            // Excludes is a list of groups, so [["--record", "--replay", "--soak"]] is one group
            // of three names and takes two loops to walk. There is no null check here, so an entry
            // that excludes nothing must hold an empty list.
            foreach (var group in entry.Excludes)
                foreach (var other in group)
                    if (!names.Contains(other)) throw new InvalidOperationException($"{entry.Name}: excludes {other}, which is not in the option table");
            // OnlyWith, unlike Excludes, may be null for an option that stands alone, and the
            // empty list then makes the loop do nothing. A misspelt "--autoplai" in the rule of
            // --level would stop here with both names in the message. --headless and --careless
            // name each other, which passes because only the existence of the names is tested.
            foreach (var other in entry.OnlyWith?.AnyOf ?? [])
                if (!names.Contains(other)) throw new InvalidOperationException($"{entry.Name}: only with {other}, which is not in the option table");
        }
    }
}
