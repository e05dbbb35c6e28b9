using Ward.Engine.Scene;
using Ward.Engine.UI;
using Ward.Game.Core;

namespace Ward.Game.Hospital;

/// <summary>One entry of a need panel: how many patients here need <see cref="roomType"/> next.</summary>
public sealed class RoomAndPatientCountToGoThatRoom
{
    public RoomTypes roomType;

    /// <summary>The entry's icon, shown only while the count is above 0.</summary>
    public SceneObject needImage = null!;

    /// <summary>The count label next to the icon, such as "2x".</summary>
    public Text countText = null!;

    [NotSceneData] public int patientsCountToGo;

    /// <summary>
    /// Shows the entries whose count is above 0, with their counts, and the panel with the background
    /// for that many icons (the last background for four or more); hides the panel when none is shown.
    /// </summary>
    public static void Refresh(List<RoomAndPatientCountToGoThatRoom> entries, Image needPanel, List<string> needPanelBgs)
    {
        var shown = 0;
        foreach (var entry in entries)
        {
            if (entry.patientsCountToGo > 0)
            {
                entry.needImage.SetActive(true);
                entry.countText.text = entry.patientsCountToGo + "x";
                shown++;
            }
            else entry.needImage.SetActive(false);
        }
        if (shown == 0)
        {
            needPanel.SceneObject.SetActive(false);
            return;
        }
        needPanel.SceneObject.SetActive(true);
        needPanel.sprite = needPanelBgs[Math.Min(shown, 4) - 1];
    }

    /// <summary>The first entry of <paramref name="type"/>, or null.</summary>
    public static RoomAndPatientCountToGoThatRoom? Find(List<RoomAndPatientCountToGoThatRoom> entries, RoomTypes type)
    {
        foreach (var entry in entries)
            if (entry.roomType == type) return entry;
        return null;
    }
}
