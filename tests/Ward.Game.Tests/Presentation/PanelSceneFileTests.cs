/*
 * Loads a small hospital from scene text and works it through its buttons, showing that
 * references, click events and manager settings written in a file reach the running game. Saved
 * values are put into Prefs first, then component types are registered, the text is loaded and one
 * step lets the managers fill their labels. The test then buys an upgrade, closes the panel and
 * fails the level, reading the results from the labels and the static manager instances.
 */
using Ward.Engine.Hosting;
using Ward.Engine.Scene.Files;
using Ward.Engine.Storage;
using Ward.Engine.Time;
using Ward.Engine.UI;
using Ward.Game.Core;
using Ward.Game.Economy;
using Ward.Game.Presentation;
using Ward.Game.Tutorial;

namespace Ward.Game.Tests.Presentation;

/// <summary>
/// The managers of the interface configured in a scene file, as a level designer writes them: the upgrade
/// panel's buttons and the level controls are click events naming an operation and its argument.
/// </summary>
[Collection("Static state")]
public sealed class PanelSceneFileTests
{
    /// <summary>
    /// Objects point at each other by id, so renaming one means changing each "ref" to it, as well
    /// as the ids the test looks up. A click event names a component on the target object, an
    /// operation and, where needed, an argument written as text: the "0" on the buy button selects
    /// MedicalExamination. Two capacity values need one price, that of the step between them. The
    /// fail and upgrade panels start inactive, so that their opening can be seen.
    /// </summary>
    private const string Scene = """
    {
      "format": 1,
      "name": "panel-fixture",
      "objects": [
        { "id": "game", "components": [
          { "type": "GameManager", "fields": { "gameData": {
              "upgradeDataProperties": [ { "type": "Room", "roomType": "MedicalExamination" } ] } } },
          { "type": "LevelManager", "fields": { "levelItems": [ { "moneyToAdd": 50, "patients": [ { "roomsToGo": [ "CashDesk" ] } ] } ] } },
          { "type": "HospitalManager" },
          { "type": "MoneyManager", "fields": { "addMoney": 0 } },
          { "type": "UpgradeManager", "fields": { "upgradeProperties": [ {
              "roomType": "MedicalExamination",
              "capacityLevelValues": [2, 3], "capacityUpgradePrices": [100],
              "capacityUiProperties": { "button": { "ref": "buy" }, "priceText": { "ref": "price" },
                                        "fromText": { "ref": "from" }, "toText": { "ref": "to" } },
              "speedLevelValues": [5] } ] } } ] },
        { "id": "camera", "tag": "MainCamera", "components": [
          { "type": "Camera" },
          { "type": "CameraManager", "fields": { "camSettings": [
              { "camType": "Standart", "target": { "ref": "game" }, "offset": [0, 10, -10], "smoothSpeed": 4 },
              { "camType": "LevelFail", "target": { "ref": "game" }, "offset": [0, 5, -5] } ] } } ] },
        { "id": "tutorial", "components": [
          { "type": "TutorialManager", "fields": { "enableTutorial": true, "descText": { "ref": "money" },
              "descPanel": { "ref": "panel" }, "descPanelCompleteColor": "#00FF00",
              "tutorialProperties": [ { "tutorialName": "take_patient", "description": "Take the patient",
                                        "camTypeToChange": "None", "objectsToOpen": [ { "ref": "from" } ] } ] } } ] },
        { "id": "hud", "components": [
          { "type": "Canvas" },
          { "type": "UIManager", "fields": {
              "totalMoneyText": { "ref": "money" }, "levelTexts": [ { "ref": "level" } ],
              "gamePlayPanel": { "ref": "play" }, "levelFailPanel": { "ref": "fail" }, "upgradePanel": { "ref": "panel" } } } ] },
        { "id": "money", "parent": "hud", "components": [ { "type": "Text" } ] },
        { "id": "level", "parent": "hud", "components": [ { "type": "Text" } ] },
        { "id": "play", "parent": "hud", "components": [
          { "type": "Image" },
          { "type": "Button", "fields": { "onClick": [
              { "target": { "ref": "game", "component": "GameManager" }, "operation": "StartLevelFail" } ] } } ] },
        { "id": "fail", "parent": "hud", "active": false },
        { "id": "panel", "parent": "hud", "active": false },
        { "id": "buy", "parent": "panel", "components": [
          { "type": "Image" },
          { "type": "Button", "fields": { "onClick": [
              { "target": { "ref": "game", "component": "UpgradeManager" }, "operation": "UpgradeRoomCapacity", "argument": "0" } ] } } ] },
        { "id": "close", "parent": "panel", "components": [
          { "type": "Image" },
          { "type": "Button", "fields": { "onClick": [
              { "target": { "ref": "hud", "component": "UIManager" }, "operation": "CloseRoomUpgradePanel" } ] } } ] },
        { "id": "price", "parent": "buy", "components": [ { "type": "Text" } ] },
        { "id": "from", "parent": "buy", "components": [ { "type": "Text" } ] },
        { "id": "to", "parent": "buy", "components": [ { "type": "Text" } ] }
      ]
    }
    """;

    [Fact]
    public void Buttons_of_a_scene_file_buy_upgrades_close_the_panel_and_end_the_level()
    {
        // The saved values must be in place before the scene loads and takes its first step, as
        // the labels checked below show the 120 and the 4 stored here.
        Prefs.UseMemory();
        Prefs.SetString(TutorialManager.TutorialPlayKey, TutorialManager.TutorialPlayValue);
        Prefs.SetFloat(MoneyManager.TotalMoneyKey, 120);
        Prefs.SetInt(LevelManager.CurrentLevelForUIKey, 4);
        // The loader finds a component by the name in its "type" field, so the game's assembly has
        // to be registered before the text is read.
        ComponentTypes.Register(typeof(UIManager).Assembly);
        var host = new HeadlessHost(SceneLoader.LoadText(Scene, "panel-fixture.scene.json", new GameClock(), 0), 0.02);
        try
        {
            host.Step();
            var world = host.World;
            Text Label(string id) => world.FindById(id)!.GetComponent<Text>()!;
            Button Control(string id) => world.FindById(id)!.GetComponent<Button>()!;

            Assert.Equal("Level 4", Label("level").text);
            Assert.Equal("$120", Label("money").text);
            // The file gives the camera settings no names; each is made from its camera type.
            Assert.Equal(["Standart Cam Settings", "LevelFail Cam Settings"], CameraManager.Instance!.camSettings.ConvertAll(c => c.name));
            // Before any purchase the button shows the first capacity value, the next one and the
            // price between them.
            Assert.Equal("2 3 $100", $"{Label("from").text} {Label("to").text} {Label("price").text}");

            // The buy and close buttons are children of this panel, which is inactive in the file,
            // so it is opened before they are clicked.
            UIManager.Instance!.OpenRoomUpgradePanel();
            Assert.True(Control("buy").Click());
            // The price is taken within the click, with no step in between: 120 - 100 leaves 20.
            Assert.Equal(20f, MoneyManager.Instance!.GetTotalMoney());
            Assert.Equal(2, GameManager.Instance!.gameData.FindUpgrade(UpgradeTypes.Room, RoomTypes.MedicalExamination)!.capacityLevel);
            // Capacity level 2 is the last of the values 2 and 3. With no next value, both labels
            // show 3 and MAX stands in place of a price.
            Assert.Equal("3 3 MAX", $"{Label("from").text} {Label("to").text} {Label("price").text}");
            Assert.Equal("$20", Label("money").text);

            Assert.True(Control("close").Click());
            Assert.False(world.FindById("panel")!.ActiveSelf);

            // This button calls StartLevelFail. The flag and the camera change at once, while the
            // panels wait for a delay.
            Assert.True(Control("play").Click());
            Assert.True(GameManager.Instance.isLevelFail);
            Assert.Equal(CamTypes.LevelFail, CameraManager.Instance.CurrentCam!.camType);
            // The end panel comes up 1.5 seconds after the level ends, so 1.6 is just long enough
            // to see it open and the gameplay panel gone.
            host.RunFor(1.6);
            Assert.True(world.FindById("fail")!.ActiveSelf);
            Assert.False(world.FindById("play")!.ActiveSelf);
        }
        finally
        {
            host.World.Unload();
        }
    }
}
