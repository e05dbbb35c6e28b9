/*
 * Checks how EvdevRumble finds a gamepad that can vibrate and how its native structures are laid
 * out. HasBit is tested on capability masks as text; FindDevice is run on a temporary folder tree
 * that imitates the kernel's input device listing, so no hardware is needed.
 */
using System.Runtime.InteropServices;
using Ward.Desktop.Input;

namespace Ward.Desktop.Tests.Input;

public sealed class EvdevRumbleTests
{
    /// <summary>
    /// The mask is hexadecimal 64-bit words, highest first. Bit 80 is bit 16 of the upper word (80
    /// - 64), which 107030000 has set and 107000000 has not; bit 81 is the next one up. Empty or
    /// unreadable text counts as not set.
    /// </summary>
    [Theory]
    [InlineData("107030000 0", 80, true)]        // a common pad: rumble (bit 80) in the upper word
    [InlineData("107030000 0", 81, true)]        // periodic
    [InlineData("107000000 0", 80, false)]       // waveforms and gain, no rumble
    [InlineData("0", 80, false)]                  // a device without force feedback
    [InlineData("", 80, false)]
    [InlineData("zz 0", 80, false)]
    public void The_rumble_bit_is_read_from_the_kernels_capability_mask(string mask, int bit, bool set) =>
        Assert.Equal(set, EvdevRumble.HasBit(mask, bit));

    [Fact]
    public void The_pads_own_event_node_that_can_rumble_is_chosen()
    {
        var root = Path.Combine(Path.GetTempPath(), $"ward-input-{Guid.NewGuid():N}");
        // Writes one fake device; the line ends mean that the reader has to trim or tolerate them.
        void Node(string node, string name, string ff)
        {
            var caps = Path.Combine(root, node, "device", "capabilities");
            Directory.CreateDirectory(caps);
            File.WriteAllText(Path.Combine(root, node, "device", "name"), name + "\n");
            File.WriteAllText(Path.Combine(caps, "ff"), ff + "\n");
        }
        try
        {
            Node("event3", "AT Translated Set 2 keyboard", "0");
            Node("event7", "Xbox Wireless Controller", "0");             // the pad's touchpad or a twin without motors
            Node("event9", "Xbox Wireless Controller", "107030000 0");
            Node("event12", "Other Pad", "107030000 0");
            // Both name and mask must match: event7 has the name without the bit, event12 the bit
            // without the name.
            Assert.Equal("event9", EvdevRumble.FindDevice("Xbox Wireless Controller", root));
            Assert.Null(EvdevRumble.FindDevice("Keyboard Pad", root));
            // A missing root folder gives null and doesn't throw.
            Assert.Null(EvdevRumble.FindDevice("Xbox Wireless Controller", Path.Combine(root, "missing")));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_kernel_structures_have_their_64_bit_sizes()
    {
        Assert.Equal(48, Marshal.SizeOf<EvdevRumble.FfEffect>());
        Assert.Equal(24, Marshal.SizeOf<EvdevRumble.InputEvent>());
        Assert.Equal(0x40304580u, EvdevRumble.UploadEffect);
    }
}
