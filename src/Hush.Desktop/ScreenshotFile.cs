using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hush.Desktop;

/// <summary>
/// Writes a screenshot as the game's own file: the PNG is encoded in memory, written through a
/// temporary file created exclusively and renamed over the target (never through a link, and,
/// below the data folder, never through a linked sub-folder), then read back and compared, so a
/// full disk or a short write is a failure and not a picture of 0 bytes reported as saved.
/// </summary>
internal static class ScreenshotFile
{
    /// <summary>Encodes and writes the image; returns a one-line problem, or null.</summary>
    public static unsafe string? Write(Image shot, string file, string? stayInside)
    {
        int size = 0;
        byte* png;
        fixed (byte* type = ".png\0"u8) png = ExportImageToMemory(shot, (sbyte*)type, &size);
        if (png == null || size <= 0) return $"{file}: the picture could not be encoded";
        try
        {
            return WriteBytes(new ReadOnlySpan<byte>(png, size).ToArray(), file, stayInside);
        }
        finally
        {
            MemFree(png);
        }
    }

    /// <summary>Writes the encoded bytes and checks what reached the disk; the write is replaceable for tests.</summary>
    public static string? WriteBytes(byte[] png, string file, string? stayInside, Action<string, byte[]>? write = null)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            if (stayInside != null && SafeFile.LinkBelow(stayInside, file) is string link) return $"{file}: {link}";
            (write ?? ((f, b) => SafeFile.Replace(f, b)))(file, png);
            var back = SafeFile.ReadAll(file, Math.Max(png.Length, 1) * 2L);
            if (!back.AsSpan().SequenceEqual(png))
                return $"{file}: the screenshot on disk is {back.Length:N0} bytes, not the {png.Length:N0} written (is the disk full?)";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{file}: could not write the screenshot ({e.Message})";
        }
    }
}
