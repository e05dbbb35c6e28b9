using System.Globalization;
using System.Runtime.InteropServices;

namespace Ward.Desktop.Input;

/// <summary>
/// Rumbles a game pad on Linux through its input device's force feedback, which raylib's desktop
/// platform layer does not offer. The device is the /dev/input event node whose name is the pad's
/// name and that can rumble (its force-feedback capabilities have the rumble bit); a pad without one,
/// or a node the player may not open for writing, gets no rumble and nothing else changes.
/// </summary>
internal sealed class EvdevRumble : IDisposable
{
    private const ushort FfRumble = 0x50;
    private const ushort EvFf = 0x15;
    private const int OpenReadWrite = 2, OpenNonBlocking = 0x800, OpenCloseOnExec = 0x80000;

    /// <summary>EVIOCSFF: upload an effect (_IOW('E', 0x80, struct ff_effect) with its 48 bytes).</summary>
    internal const uint UploadEffect = (1u << 30) | ((uint)FfEffect.Size << 16) | ('E' << 8) | 0x80;

    private readonly int fd;
    private short effectId = -1;

    private EvdevRumble(int fd, string device)
    {
        this.fd = fd;
        Device = device;
    }

    /// <summary>The event node in use.</summary>
    public string Device { get; }

    /// <summary>Opens the event node of the pad called <paramref name="padName"/>, or null when there is none that can rumble.</summary>
    public static EvdevRumble? Open(string padName, string classRoot = "/sys/class/input", string deviceRoot = "/dev/input")
    {
        if (!OperatingSystem.IsLinux() || FindDevice(padName, classRoot) is not { } node) return null;
        var path = Path.Combine(deviceRoot, node);
        var fd = NativeOpen(path, OpenReadWrite | OpenNonBlocking | OpenCloseOnExec);
        return fd < 0 ? null : new EvdevRumble(fd, path);
    }

    /// <summary>The event node (eventN) of <paramref name="padName"/> that can rumble, read from the input class folder.</summary>
    internal static string? FindDevice(string padName, string classRoot)
    {
        if (!Directory.Exists(classRoot)) return null;
        foreach (var dir in Directory.EnumerateDirectories(classRoot, "event*").Order(StringComparer.Ordinal))
        {
            var name = ReadLine(Path.Combine(dir, "device", "name"));
            if (!string.Equals(name, padName, StringComparison.Ordinal)) continue;
            if (HasBit(ReadLine(Path.Combine(dir, "device", "capabilities", "ff")), FfRumble)) return Path.GetFileName(dir);
        }
        return null;
    }

    /// <summary>Whether bit <paramref name="bit"/> is set in a capability mask as the kernel writes it (hex words, the highest first).</summary>
    internal static bool HasBit(string? mask, int bit)
    {
        if (string.IsNullOrWhiteSpace(mask)) return false;
        var words = mask.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var index = bit / 64;
        if (index >= words.Length) return false;
        var word = words[words.Length - 1 - index];
        return ulong.TryParse(word, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value) && (value & (1UL << (bit % 64))) != 0;
    }

    /// <summary>Both motors at full strength for <paramref name="milliseconds"/>; false when the device refused.</summary>
    public bool Play(long milliseconds)
    {
        var effect = new FfEffect
        {
            Type = FfRumble,
            Id = effectId,
            ReplayLength = (ushort)Math.Clamp(milliseconds, 1, ushort.MaxValue),
            StrongMagnitude = 0xC000,
            WeakMagnitude = 0xC000,
        };
        if (NativeIoctl(fd, UploadEffect, ref effect) < 0) return false;
        effectId = effect.Id;
        var play = new InputEvent { Type = EvFf, Code = (ushort)effectId, Value = 1 };
        return NativeWrite(fd, ref play, InputEvent.Size) == InputEvent.Size;
    }

    public void Dispose() => NativeClose(fd);

    private static string? ReadLine(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path).Trim() : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>struct ff_effect of a 64-bit kernel, holding a rumble.</summary>
    [StructLayout(LayoutKind.Explicit, Size = Size)]
    internal struct FfEffect
    {
        public const int Size = 48;
        [FieldOffset(0)] public ushort Type;
        [FieldOffset(2)] public short Id;
        [FieldOffset(4)] public ushort Direction;
        [FieldOffset(6)] public ushort TriggerButton;
        [FieldOffset(8)] public ushort TriggerInterval;
        [FieldOffset(10)] public ushort ReplayLength;
        [FieldOffset(12)] public ushort ReplayDelay;
        [FieldOffset(16)] public ushort StrongMagnitude;
        [FieldOffset(18)] public ushort WeakMagnitude;
    }

    /// <summary>struct input_event of a 64-bit kernel.</summary>
    [StructLayout(LayoutKind.Explicit, Size = Size)]
    internal struct InputEvent
    {
        public const int Size = 24;
        [FieldOffset(0)] public long Seconds;
        [FieldOffset(8)] public long Microseconds;
        [FieldOffset(16)] public ushort Type;
        [FieldOffset(18)] public ushort Code;
        [FieldOffset(20)] public int Value;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int NativeOpen([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static extern int NativeIoctl(int fd, nuint request, ref FfEffect effect);

    [DllImport("libc", EntryPoint = "write", SetLastError = true)]
    private static extern nint NativeWrite(int fd, ref InputEvent data, nint count);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int NativeClose(int fd);
}
