/*
 * Builds a headless world with just a GameManager, a LevelManager and a MoneyManager, for tests
 * that need the game's frame without a hospital. It writes the tutorial key to Prefs, so a test
 * should choose its store before calling Create.
 */
using Ward.Engine.Hosting;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Tests.Fixtures;
using Ward.Game.Tutorial;
using Ward.Engine.Storage;

namespace Ward.Game.Tests.Core;

/// <summary>The frame's managers alone, with a level table of <paramref name="levels"/> levels (rewards 100, 200, …).</summary>
internal static class GameFrameScene
{
    public static HeadlessHost Create(int levels = 3, int testLevel = 0, Action<GameData>? defaults = null)
    {
        // Later plays: no tutorial patient, so no hospital is needed.
        Prefs.SetString(TutorialManager.TutorialPlayKey, "yes");
        return TestHost.Create(w =>
        {
            var game = w.CreateObject("game").AddComponent<GameManager>();
            // Fills the manager's record while the world is still being built; callers find the
            // defaults already stored when Create returns, without a step.
            defaults?.Invoke(game.gameData);
            var level = w.CreateObject("levels").AddComponent<LevelManager>();
            level.levelItems = new LevelItems[levels];
            // Level i + 1 pays 100 * (i + 1), and its one patient visits the room type numbered i,
            // then the cash desk.
            for (var i = 0; i < levels; i++)
                level.levelItems[i] = new LevelItems
                {
                    moneyToAdd = 100 * (i + 1),
                    patients = [new PatientProperties { roomsToGo = [(RoomTypes)i, RoomTypes.CashDesk] }],
                };
            TestHost.SetSceneData(level, "testLevel", testLevel);
            w.CreateObject("money").AddComponent<MoneyManager>();
        });
    }
}
