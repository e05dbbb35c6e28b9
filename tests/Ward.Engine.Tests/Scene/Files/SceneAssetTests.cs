using Ward.Engine.Audio;
using Ward.Engine.Scene.Files;
using Ward.Engine.Time;

namespace Ward.Engine.Tests.Scene.Files;

// A sound without a file warns through the static log, which other tests of this collection watch.
[Collection("Static state")]
public sealed class SceneAssetTests
{
    [Fact]
    public void A_sound_is_written_by_name()
    {
        using var log = new LogCapture();
        var world = SceneLoader.LoadText("""{ "format": 1, "objects": [ { "id": "a", "components": [ { "type": "AudioSource", "fields": { "clip": "no-such-bell" } } ] } ] }""", "t.json", new GameClock(), 0);
        var clip = world.FindById("a")!.GetComponent<AudioSource>()!.clip!;
        Assert.Equal(("no-such-bell", true), (clip.Name, clip.IsSilent));
        Assert.Contains(log.Warnings, w => w.Contains("no-such-bell"));
    }
}
