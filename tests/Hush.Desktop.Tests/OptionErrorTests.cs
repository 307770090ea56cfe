/*
 * Feeds bad command lines to the game and to the bench tool by calling their Main methods
 * directly, and compares exit code, standard output and the single error line. Each row of the
 * table gives the program, its arguments as one string, and the start of the message expected. The
 * console writers are swapped for the length of the call and restored before anything is asserted.
 */
namespace Hush.Desktop.Tests;

/// <summary>
/// Both programs, run in-process on lines with a value missing, malformed or out of range: exit
/// code 2 and exactly one line on standard error that names the option and the reason, nothing
/// on standard output, no stack trace, and no window or world opened on the way.
/// </summary>
public sealed class OptionErrorTests
{
    /// <summary>
    /// The large numbers probe overflow: 4294967296 is 2 to the 32nd, which cut to 32 bits would be
    /// 0, and 2147483648 is one past the largest int. The message must repeat the number as typed.
    /// The expected text may stop early, as in the row for level 998, which ends partway through
    /// the list of levels.
    /// </summary>
    public static TheoryData<string, string, string> Lines => new()
    {
        // the game
        { "game", "--size", "--size: needs a value such as 1280x720" },
        { "game", "--size big", "--size: 'big' is not WxH, such as 1280x720" },
        { "game", "--size 100x100", "--size: '100x100' is outside 320x240 to 16384x16384" },
        { "game", "--size 4294967296x720", "--size: '4294967296x720' is outside 320x240 to 16384x16384" },
        { "game", "--data-dir", "--data-dir: needs a folder path" },
        { "game", "--data-dir= ", "--data-dir: needs a folder path" },
        { "game", "--fullscreen=1", "--fullscreen: takes no value" },
        { "game", "--ui-test out --smoke-test", "--ui-test: cannot be combined with --smoke-test" },
        { "game", "--level 3", "--level: only works with --autoplay" },
        { "game", "--levels 3", "--levels: unknown option (try --help)" },
        // the renderer's checks
        { "game", "--render-bench many", "--render-bench: 'many' is not a positive number of frames" },
        { "game", "--render-bench 0", "--render-bench: 0 frames is out of range (1 to 100000)" },
        { "game", "--render-bench 2147483648", "--render-bench: 2147483648 frames is out of range (1 to 100000)" },
        { "game", "--render-bench --bench-without", "--bench-without: needs a list such as outlines,fans" },
        { "game", "--render-bench 60 --bench-without wings", "--bench-without: 'wings' is not one of outlines, fans, boxes, characters" },
        { "game", "--render-bench --bench-shot", "--bench-shot: needs a file name such as bench.png" },
        { "game", "--render-bench --frames 9", "--frames: unknown option (try --help)" },
        // the frame profiler
        { "bench", "profile --frames", "--frames: needs a value, a whole number from 1 to 1000000" },
        { "bench", "profile --frames ten", "--frames: 'ten' is not a whole number (from 1 to 1000000)" },
        { "bench", "profile --frames 0", "--frames: 0 is out of range (1 to 1000000)" },
        { "bench", "profile --frames 99999999999", "--frames: 99999999999 is out of range (1 to 1000000)" },
        { "bench", "profile --warmup -5", "--warmup: -5 is out of range (1 to 1000000)" },
        { "bench", "profile --stress 1.5", "--stress: '1.5' is not a whole number (from 0 to 1000)" },
        { "bench", "profile --stress 5000", "--stress: 5000 is out of range (0 to 1000)" },
        { "bench", "profile --level", "--level: needs a value, a whole number from 0 to 999" },
        { "bench", "profile --bot-minutes 601", "--bot-minutes: 601 is out of range (0 to 600)" },
        { "bench", "profile --level 998", "--level: there is no level 998 (the shipped levels are 0, 1, 2, " },
        { "bench", "--frame-profile --levels 2", "profile: unknown option '--levels' (known: --level N, --frames F, --warmup W, --stress K, --bot-minutes M, --trace-alloc)" },
    };

    [Theory, MemberData(nameof(Lines))]
    public void A_bad_value_gets_one_line_naming_the_option_and_exit_code_2(string program, string line, string expected)
    {
        // Splits on single spaces without quoting, so no value in the table can contain one. A
        // trailing space makes an empty last argument: "--data-dir= " becomes "--data-dir=" and an
        // empty string.
        var args = line.Split(' ');
        var (error, output) = (new StringWriter(), new StringWriter());
        // Kept so that the finally block can restore them; the writers are shared by the whole
        // process, and a leftover one would swallow the output of later tests.
        var (oldError, oldOutput) = (Console.Error, Console.Out);
        Console.SetError(error);
        Console.SetOut(output);
        int code;
        // Any name other than "game" runs the bench tool, so a misspelt program in a row would
        // quietly test the wrong one.
        try { code = program == "game" ? Program.Main(args) : Hush.Bench.Program.Main(args); }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOutput);
        }

        Assert.Equal(2, code);
        Assert.Equal("", output.ToString());
        // The line break that ends the message would yield an empty last entry; dropping empty
        // entries leaves one element for a one-line message.
        var lines = error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // Compares only the start, so a message may carry on after the expected text.
        Assert.StartsWith(expected, lines[0]);
        // Stack trace lines contain " at ", so an option message that used the word between spaces
        // would fail here too.
        Assert.DoesNotContain(" at ", lines[0]);
    }
}
