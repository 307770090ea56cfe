using System.Globalization;

namespace Hush.Bench.Profiling;

readonly record struct ProfileOptions(int? Level, int Frames, int Warmup, int Stress)
{
    /// <summary>Reads the options after --frame-profile; a bad one gives a one-line error naming it.</summary>
    public static bool TryParse(string[] args, out ProfileOptions options, out string? error)
    {
        options = new ProfileOptions(null, 600, 300, 0);
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (name == "--frame-profile") continue;
            if (name is not ("--level" or "--frames" or "--warmup" or "--stress"))
            {
                error = $"--frame-profile: unknown option '{name}' (known: --level N, --frames F, --warmup W, --stress K)";
                return false;
            }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out int value)
                || (name != "--level" && name != "--stress" && value == 0))
            {
                error = $"{name}: needs a {(name is "--level" or "--stress" ? "whole number, 0 or more" : "positive whole number")}";
                return false;
            }
            i++;
            options = name switch
            {
                "--level" => options with { Level = value },
                "--frames" => options with { Frames = value },
                "--warmup" => options with { Warmup = value },
                _ => options with { Stress = value },
            };
        }
        return true;
    }
}
