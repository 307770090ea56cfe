namespace Hush.Desktop;

/// <summary>
/// A recording's header is checked before anything plays: the scene must be one of this game's
/// scenes (a level template, the tuning record or a path out of the Assets folder is not a scene,
/// and playing one would break in the middle of a frame), the build must look like a build id and
/// the host options must be known. A fault is one line naming the file (exit 2, as for a damaged file).
/// </summary>
internal static class RecordingHeaderCheck
{
    public static string? Problem(InputRecording recording, string file, string assetRoot)
    {
        var scenes = AssetDatabase.ForRoot(assetRoot).List("Scenes", ".json");
        if (!scenes.Contains(recording.Scene))
            return $"{file}: the header names the scene \"{Shown(recording.Scene)}\", which is not one of this game's scenes ({string.Join(", ", scenes)})";
        if (recording.Build.Length > 0 && !IsBuildId(recording.Build))
            return $"{file}: the header's build \"{Shown(recording.Build)}\" is not a build id (12 hex digits)";
        foreach (var flag in recording.Flags)
            if (flag != SessionReplay.CreativeFlag)
                return $"{file}: the header names the host option \"{Shown(flag)}\", which this build does not know";
        return null;
    }

    static bool IsBuildId(string s)
    {
        if (s.Length != SessionReplay.Build.Length) return false;
        foreach (char c in s) if (!char.IsAsciiHexDigitLower(c)) return false;
        return true;
    }

    // a header may hold any text: control characters and length would break the one line
    static string Shown(string s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char c in s)
        {
            if (sb.Length >= 60) { sb.Append("..."); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
