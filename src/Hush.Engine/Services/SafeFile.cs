using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Hush.Engine;

/// <summary>
/// The one way the game touches its files. Writes never go through a link: a replaced file is
/// written to a temporary file that is created exclusively (a stale one, link or not, is removed
/// first; removing a link never touches its target) and renamed over the target, which replaces a
/// link at the target rather than following it; appended files (logs) refuse a link. Reads are
/// bounded by a size fitting the file's kind, take only regular files, and never block on a FIFO
/// (opened non-blocking where the system has FIFOs). Every refusal is an IOException whose message
/// says why in a few words, for the caller's one line.
/// </summary>
public static class SafeFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Size limits by kind: generous for what the game itself writes, far below what could hurt.</summary>
    public const long MaxProgressBytes = 256 << 10, MaxWindowStateBytes = 64 << 10, MaxAssetBytes = 8 << 20, MaxRecordingBytes = 8 << 20;

    // ---------------------------------------------------------------- writing

    /// <summary>Writes a whole file atomically: temporary file created exclusively, flushed to disk, renamed over the target.</summary>
    public static void Replace(string path, Action<Stream> write)
    {
        string tmp = path + TempSuffix;
        RemoveStale(tmp);
        bool created = false;
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                created = true;
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // only our own temporary file is removed: one that appeared under the name meanwhile is not ours
            if (created) TryDelete(tmp);
            throw;
        }
    }

    public static void Replace(string path, ReadOnlyMemory<byte> bytes) => Replace(path, s => s.Write(bytes.Span));

    /// <summary>
    /// Removes whatever is left at a temporary name (an interrupted write, or a planted link: unlink
    /// removes the link, never its target). A folder there is refused, never emptied.
    /// </summary>
    public static void RemoveStale(string tmp)
    {
        var info = new FileInfo(tmp);
        if (info.LinkTarget == null && Directory.Exists(tmp)) throw new IOException($"{Path.GetFileName(tmp)} is a folder, not a temporary file");
        if (info.LinkTarget != null || info.Exists) File.Delete(tmp);
    }

    /// <summary>Opens a file for appending; a link at its name is refused, not followed.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (LinkAt(path) is string target) throw new IOException($"{Path.GetFileName(path)} is a link to {target}; not writing through it");
        return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
    }

    /// <summary>Where the link at path points, or null when path is no link.</summary>
    public static string? LinkAt(string path) => new FileInfo(path).LinkTarget;

    /// <summary>
    /// Why a path below a folder would lead out of it through a link (a link as the folder's
    /// sub-folder or as the file itself), or null when every step below the folder is a plain one.
    /// </summary>
    public static string? LinkBelow(string folder, string path)
    {
        string root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        string full = Path.GetFullPath(path);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return $"{path} is not inside {folder}";
        for (string? p = full; p != null && p.Length > root.Length; p = Path.GetDirectoryName(p))
            if (LinkAt(p) is string target) return $"{p} is a link to {target}; not writing through it";
        return null;
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    // ---------------------------------------------------------------- reading

    /// <summary>
    /// The whole file, at most maxBytes long. Refused (IOException with the reason): a folder, a FIFO,
    /// a device or anything else that is not a regular file, and a file larger than the limit.
    /// FileNotFoundException / DirectoryNotFoundException when there is nothing at the path.
    /// </summary>
    public static byte[] ReadAll(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException("is a folder, not a file");
        using var handle = OpenForReading(path);
        using var fs = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // a FIFO, a socket or a terminal cannot seek; a device such as /dev/zero seeks but has no length
        if (!fs.CanSeek) throw new IOException("is not a regular file (a pipe or a device)");
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw new IOException($"is {length:N0} bytes, more than the {maxBytes:N0} such a file may be");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // more to read than the file's length: a device, or a file growing under us
        Span<byte> probe = stackalloc byte[1];
        if (read < buffer.Length || fs.Read(probe) != 0)
            throw new IOException(length == 0 ? "is not a regular file (a device)" : "changed while it was read");
        return buffer;
    }

    /// <summary>Opens without following the read into a block: a FIFO with no writer opens at once (and is then refused).</summary>
    static SafeFileHandle OpenForReading(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int nonBlock = OperatingSystem.IsLinux() ? 0x800 : 0x4;          // O_NONBLOCK
        int closeOnExec = OperatingSystem.IsLinux() ? 0x80000 : 0x1000000; // O_CLOEXEC
        int fd = Native.open(path, nonBlock | closeOnExec);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException("no such file", path),                 // ENOENT
                20 => new DirectoryNotFoundException("a folder on the path is a file"),  // ENOTDIR
                13 or 1 => new UnauthorizedAccessException("no permission to read it"), // EACCES, EPERM
                _ => new IOException($"cannot open it ({Marshal.GetPInvokeErrorMessage(errno)})"),
            };
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    static class Native
    {
        [DllImport("libc", SetLastError = true)]
#pragma warning disable CA2101, SYSLIB1054 // the path is marshalled as the UTF-8 the system expects
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
#pragma warning restore CA2101, SYSLIB1054
    }
}
