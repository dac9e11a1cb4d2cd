using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Lintas.Engine;

public enum DataFileStatus
{
    /// <summary>Nothing is at the path.</summary>
    Missing,
    Read,
    /// <summary>Something is there but cannot be used: a folder, a pipe or device, no permission, far too large.</summary>
    Unreadable,
}

/// <summary>
/// Reading and writing the small files of the data folder whatever the player (or a tool) left there. A read never
/// blocks (a named pipe in a file's place would stall the game) and never takes more than the file's limit; a write
/// goes through a temporary file that an interrupted save leaves behind for <see cref="CleanTemporaryFiles"/>.
/// </summary>
public static class DataFile
{
    /// <summary>Between a file's name and the saving process's id in the name of its temporary copy.</summary>
    public const string TempMarker = ".tmp-";

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/> bytes. On <see cref="DataFileStatus.Unreadable"/>
    /// <paramref name="problem"/> says why in a few words.</summary>
    public static DataFileStatus TryRead(string path, long maxBytes, out byte[] bytes, out string problem)
    {
        byte[] read = [];
        var status = WithPlainFile(path, maxBytes, (FileStream fs, out string why) =>
        {
            why = "";
            // No more than the length it had when opened (within the limit, checked before): a file still growing
            // is taken as it was. A device reports no length yet reads on without end.
            long length = fs.Length;
            var all = new byte[length];
            int total = 0, n;
            while (total < length && (n = fs.Read(all, total, (int)(length - total))) > 0) total += n;
            if (length == 0 && fs.Read(new byte[1], 0, 1) > 0)
            {
                why = "it is a device, not a file";
                return DataFileStatus.Unreadable;
            }
            read = total == length ? all : all[..total];
            return DataFileStatus.Read;
        }, out problem);
        bytes = read;
        return status;
    }

    /// <summary>Copies a file of at most <paramref name="maxBytes"/> bytes to <paramref name="destination"/> (made or
    /// replaced). A pipe, a device or an empty file is refused, as is one over the limit: copying one would stall the
    /// game or never end. <see cref="DataFileStatus.Read"/> when the copy is whole.</summary>
    public static DataFileStatus TryCopy(string source, string destination, long maxBytes, out string problem) =>
        WithPlainFile(source, maxBytes, (FileStream fs, out string why) =>
        {
            why = "";
            long left = fs.Length;
            if (left == 0)
            {
                why = "it is empty, or a device rather than a file";
                return DataFileStatus.Unreadable;
            }
            using var output = new FileStream(destination, FileMode.Create, FileAccess.Write, FileShare.None);
            // No more than the length it had when opened: a file still growing is taken as it was.
            var chunk = new byte[(int)Math.Min(left, 81920)];
            int n;
            while (left > 0 && (n = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, left))) > 0)
            {
                output.Write(chunk, 0, n);
                left -= n;
            }
            return DataFileStatus.Read;
        }, out problem);

    private delegate DataFileStatus PlainFileUse(FileStream source, out string problem);

    // Opens a file without ever blocking (a named pipe in its place would stall the game) and hands it on when it is
    // a file that can be sought and within the limit; every failure becomes a status and a few words.
    private static DataFileStatus WithPlainFile(string path, long maxBytes, PlainFileUse use, out string problem)
    {
        problem = "";
        try
        {
            if (Directory.Exists(path))
            {
                problem = "it is a folder, not a file";
                return DataFileStatus.Unreadable;
            }
            if (!File.Exists(path)) return DataFileStatus.Missing;
            using var handle = OpenForRead(path);
            using var fs = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!fs.CanSeek)
            {
                problem = "it is a pipe or a device, not a file";
                return DataFileStatus.Unreadable;
            }
            if (fs.Length > maxBytes)
            {
                problem = TooLarge(fs.Length, maxBytes);
                return DataFileStatus.Unreadable;
            }
            return use(fs, out problem);
        }
        catch (FileNotFoundException)
        {
            return DataFileStatus.Missing;
        }
        catch (DirectoryNotFoundException)
        {
            return DataFileStatus.Missing;
        }
        catch (UnauthorizedAccessException)
        {
            problem = "the game may not read it (permission denied)";
            return DataFileStatus.Unreadable;
        }
        catch (IOException ex)
        {
            problem = ex.Message;
            return DataFileStatus.Unreadable;
        }
    }

    private static string TooLarge(long size, long max) =>
        string.Create(CultureInfo.InvariantCulture, $"it is {Size(size)}, more than the {Size(max)} such a file can need");

    private static string Size(long bytes) => bytes >= 1 << 20
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1024.0 * 1024.0):0.#} MB")
        : string.Create(CultureInfo.InvariantCulture, $"{Math.Max(1, (bytes + 1023) / 1024)} KB");

    /// <summary>Text from a file's bytes: UTF-8 with or without a byte-order mark, or UTF-16 with one.</summary>
    public static string DecodeText(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) return Encoding.UTF8.GetString(span[3..]);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) return Encoding.Unicode.GetString(span[2..]);
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) return Encoding.BigEndianUnicode.GetString(span[2..]);
        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The bytes without a leading UTF-8 byte-order mark (what an editor on another system may add).</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? bytes.AsMemory(3) : bytes;

    /// <summary>Renames what is at <paramref name="path"/> (a file, a folder, a pipe) to a free name ending in
    /// <paramref name="suffix"/>, so a fresh file can be written and nothing of the player's is overwritten.</summary>
    public static bool TryMoveAside(string path, string suffix, out string aside, out string problem)
    {
        aside = path + suffix;
        problem = "";
        try
        {
            for (int i = 1; File.Exists(aside) || Directory.Exists(aside); i++)
                aside = path + suffix + "-" + i.ToString(CultureInfo.InvariantCulture);
            if (Directory.Exists(path)) Directory.Move(path, aside);
            else File.Move(path, aside);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex is UnauthorizedAccessException ? "the data folder cannot be written" : ex.Message;
            return false;
        }
    }

    /// <summary>Writes through a temporary file in the same folder, flushed to disk, then renamed over the old
    /// file, so a crash or a kill leaves either the old file or the new one, never half of one.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> data)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
        var tmp = path + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    /// <summary>Deletes the temporary copies that saves interrupted by a crash or a kill left in
    /// <paramref name="dir"/>; a copy that a running game is still writing is left alone. Returns how many went.</summary>
    public static int CleanTemporaryFiles(string dir)
    {
        int removed = 0;
        try
        {
            if (!Directory.Exists(dir)) return 0;
            foreach (var file in Directory.EnumerateFiles(dir, "*" + TempMarker + "*"))
            {
                var name = Path.GetFileName(file);
                int at = name.LastIndexOf(TempMarker, StringComparison.Ordinal);
                if (!int.TryParse(name.AsSpan(at + TempMarker.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) continue;
                if (pid != Environment.ProcessId && IsRunning(pid)) continue;
                if (TryDelete(file)) removed++;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder we cannot list has nothing we could delete either.
        }
        return removed;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // Opening a named pipe for reading waits for a writer; on Unix the file is opened non-blocking so a pipe
    // is seen for what it is instead of stalling the game.
    private static SafeFileHandle OpenForRead(string path)
    {
        if (OperatingSystem.IsWindows()) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int flags = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 0x0004 | 0x1000000 : 0x800 | 0x80000;
        int fd = NativeOpen(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 => new FileNotFoundException(path),
                13 or 1 => new UnauthorizedAccessException(path),
                _ => new IOException(string.Create(CultureInfo.InvariantCulture, $"it cannot be opened (error {errno})")),
            };
        }
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);
}
