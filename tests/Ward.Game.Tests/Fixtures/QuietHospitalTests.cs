using Ward.Engine.Storage;

namespace Ward.Game.Tests.Fixtures;

/// <summary>Base of tests on a fresh store and a quiet later play of the test hospital (see <see cref="HospitalScene.LoadQuiet"/>).</summary>
public abstract class QuietHospitalTests : IDisposable
{
    private protected HospitalScene scene;

    protected QuietHospitalTests()
    {
        Prefs.UseMemory();
        scene = HospitalScene.LoadQuiet();
    }

    public void Dispose() => scene.Unload();
}
