using System.Diagnostics;

namespace Ward.Desktop.Tests.Support;

/// <summary>
/// A small file system of its own (tmpfs) for tests of a full disk, mounted on a fresh folder and unmounted at
/// the end. Mounting needs root; <see cref="TryMount"/> says why when it cannot be had, and the test skips.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? TryMount(int kilobytes, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "a small tmpfs needs Linux"; return null; }
        var folder = Directory.CreateTempSubdirectory("ward-small-disk-").FullName;
        var (code, error) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder);
        if (code == 0) return new SmallDisk(folder);
        Directory.Delete(folder);
        why = $"mounting a {kilobytes} KB tmpfs was refused ({error.Trim()}); run as root to test a full disk";
        return null;
    }

    /// <summary>Fills what is left but <paramref name="leaveKilobytes"/> with a file (all of it: until the disk says it is full); returns the file.</summary>
    public string Fill(int leaveKilobytes = 0)
    {
        var filler = System.IO.Path.Combine(Path, "filler");
        var blocks = leaveKilobytes > 0 ? new DriveInfo(Path).AvailableFreeSpace / 1024 - leaveKilobytes : long.MaxValue;
        using var stream = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 1);
        var block = new byte[1024];
        try
        {
            for (long i = 0; i < blocks; i++) stream.Write(block);
        }
        catch (IOException)
        {
            // full
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* left for the temp cleaner */ }
    }

    private static (int Code, string Error) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(start)!;
            var error = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, error);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }
}
