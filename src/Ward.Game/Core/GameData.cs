using Ward.Engine.Platform;
using Ward.Engine.Storage;

namespace Ward.Game.Core;

/// <summary>
/// The lasting progress apart from money and level numbers: upgrade levels per room type, purchase
/// state per room and the finished tutorial steps. Stored as one JSON text under <see cref="Key"/>;
/// callers change the lists in place and then call <see cref="SetData"/>.
/// </summary>
public sealed class GameData
{
    public const string Key = "GameData";

    /// <summary>Where an unreadable stored text is kept, so that the player's progress can still be recovered by hand.</summary>
    public const string UnreadableBackupKey = "GameData.unreadable";

    public List<UpgradeDataProperties> upgradeDataProperties = [];
    public List<UnlockDataProperties> roomDataProperties = [];
    public List<string> completedTutorials = [];

    /// <summary>
    /// Reads the stored record into this one. On the first run the scene defaults are stored first,
    /// with every upgrade level set to 1. A stored text that cannot be read is moved to
    /// <see cref="UnreadableBackupKey"/> and the defaults are used as on a first run.
    /// </summary>
    public void GetData()
    {
        if (!Prefs.HasKey(Key)) StoreDefaults();

        var text = Prefs.GetString(Key);
        var stored = Parse(text);
        if (stored is null)
        {
            Prefs.SetString(UnreadableBackupKey, text);
            Log.Warning($"The stored game data could not be read; it was kept under \"{UnreadableBackupKey}\" and the game starts from its defaults.");
            StoreDefaults();
            return;
        }

        upgradeDataProperties = stored.upgradeDataProperties;
        roomDataProperties = stored.roomDataProperties;
        completedTutorials = stored.completedTutorials;
    }

    /// <summary>Writes the whole record under <see cref="Key"/>.</summary>
    public void SetData() => Prefs.SetString(Key, ToJson());

    /// <summary>The record as stored: the three lists in order, enumerations as integers.</summary>
    public string ToJson() => JsonRecords.ToJson(this);

    /// <summary>The upgrade record of a room type, or null.</summary>
    public UpgradeDataProperties? FindUpgrade(UpgradeTypes type, RoomTypes roomType)
    {
        foreach (var u in upgradeDataProperties)
            if (u.type == type && u.roomType == roomType) return u;
        return null;
    }

    /// <summary>The unlock record of a room id, or null.</summary>
    public UnlockDataProperties? FindUnlock(int id)
    {
        foreach (var u in roomDataProperties)
            if (u.id == id) return u;
        return null;
    }

    private void StoreDefaults()
    {
        foreach (var u in upgradeDataProperties)
        {
            u.speedLevel = 1;
            u.capacityLevel = 1;
        }
        SetData();
    }

    private static GameData? Parse(string text)
    {
        if (!JsonRecords.TryFromJson<GameData>(text, out var data, out _)) return null;
        if (data.upgradeDataProperties is null || data.roomDataProperties is null || data.completedTutorials is null) return null;
        foreach (var u in data.upgradeDataProperties) if (u is null) return null;
        foreach (var r in data.roomDataProperties) if (r is null) return null;
        foreach (var t in data.completedTutorials) if (t is null) return null;
        return data;
    }
}
