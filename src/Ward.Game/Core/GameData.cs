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

    /// <summary>Where an unreadable stored text is kept, so that the player's progress can still be recovered by hand (a later one goes to "GameData.unreadable.2", ...).</summary>
    public const string UnreadableBackupKey = "GameData.unreadable";

    public List<UpgradeDataProperties> upgradeDataProperties = [];
    public List<UnlockDataProperties> roomDataProperties = [];
    public List<string> completedTutorials = [];

    /// <summary>
    /// Reads the stored record into this one. On the first run the scene defaults are stored first,
    /// with every upgrade level set to 1. The text is read member by member (<see cref="GameDataReader"/>):
    /// a damaged member is mended on its own and the rest kept; whenever anything was mended the original
    /// text is kept under <see cref="UnreadableBackupKey"/> (never over an earlier, different one) and each
    /// mend is one warning. A text that is no JSON object at all is kept there too and the defaults are used
    /// as on a first run. A room of the scene without a stored entry gets its default entry (see <see cref="AddMissing"/>).
    /// </summary>
    public void GetData()
    {
        if (!Prefs.HasKey(Key)) StoreDefaults();

        var text = Prefs.GetString(Key);
        var mends = new List<string>();
        var stored = text.Length <= MaxTextLength ? GameDataReader.Read(text, this, mends) : null;
        if (stored is null)
        {
            // A second unreadable text does not replace one kept earlier: it goes under the next free name.
            var aside = StoredData.KeepAside(Key, new PrefValue(PrefKind.String, 0, 0, text));
            Log.Warning($"The stored game data could not be read; it was kept under \"{aside}\" and the game starts from its defaults.");
            StoreDefaults();
            return;
        }

        var added = AddMissing(stored);
        upgradeDataProperties = stored.upgradeDataProperties;
        roomDataProperties = stored.roomDataProperties;
        completedTutorials = stored.completedTutorials;
        if (mends.Count > 0)
        {
            var aside = StoredData.KeepAside(Key, new PrefValue(PrefKind.String, 0, 0, text));
            foreach (var mend in mends) Log.Warning($"Stored game data mended: {mend} (the original text is kept under \"{aside}\").");
        }
        if (added.Count > 0)
            Log.Warning($"The stored game data has no record for {string.Join(", ", added)}; the scene's defaults are used for them.");
        if (mends.Count > 0 || added.Count > 0) SetData();
    }

    /// <summary>A stored text longer than this is not read (the whole record of the shipped hospital is under 2 KB).</summary>
    private const int MaxTextLength = 1 << 20;

    /// <summary>
    /// A room or room type of the scene that the stored record has no entry for (added to the scene
    /// after the record was first stored, or dropped from the text) gets its scene default, with upgrade
    /// levels at 1; every room needs its entry. Entries the record has are never changed. Returns what was added.
    /// </summary>
    private List<string> AddMissing(GameData stored)
    {
        var added = new List<string>();
        foreach (var u in upgradeDataProperties)
        {
            if (stored.FindUpgrade(u.type, u.roomType) is not null) continue;
            stored.upgradeDataProperties.Add(new UpgradeDataProperties { type = u.type, roomType = u.roomType, speedLevel = 1, capacityLevel = 1 });
            added.Add($"the upgrades of {u.roomType}");
        }
        foreach (var r in roomDataProperties)
        {
            if (stored.FindUnlock(r.id) is not null) continue;
            stored.roomDataProperties.Add(new UnlockDataProperties { id = r.id, isUnlocked = r.isUnlocked, price = r.price });
            added.Add($"room {r.id}");
        }
        return added;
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
}
