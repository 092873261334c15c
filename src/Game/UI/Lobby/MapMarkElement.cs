using Broadside.Engine;
using Broadside.Engine.UI;
using Broadside.Game.Missions;
using Broadside.Game.Profile;
using Broadside.Game.Shell;

namespace Broadside.Game.UI.Lobby;

using Mission = Broadside.Game.Missions.Mission;

/// <summary>One mission mark of a map page: its button, its look for an open or a completed mission, and its label.</summary>
public class MapMarkElement : Component
{
    public Button? MapMarkButton;
    public Image? MarkImage;
    public Image? SelectedImage;
    public Text? MarkText;
    public string AvailableMissionSprite = "";
    public string CompletedMissionSprite = "";

    /// <summary>The mission the mark starts; a mark may have none, and is then passed over everywhere.</summary>
    public Mission? Mission;

    [NotSerialized] public UI_MissionController? MapControllerRef;

    protected override void Start() => MapMarkButton?.onClick.AddListener(OnButtonClicked);

    public void OnButtonClicked() => MapControllerRef?.SetCurrentMapMark(this);

    public void Initialize(UI_MissionController page)
    {
        MapControllerRef = page;
        if (Mission is null) return;
        if (Mission.MissionType == MissionType.CoreMission && MarkImage is not null)
            MarkImage.sprite = IsCompleted(Mission) ? CompletedMissionSprite : AvailableMissionSprite;
        if (MarkText is not null) MarkText.text = Mission.MissionName.LocalizedName();
        SelectedImage?.SceneObject.SetActive(false);
    }

    public void Select() => SelectedImage?.SceneObject.SetActive(true);

    public void Unselect() => SelectedImage?.SceneObject.SetActive(false);

    public bool IsCompletedOrOpen()
    {
        if (Mission is null) return false;
        if (Mission.MissionType == MissionType.BonusMission && PlayerData.IsOpenBonusMission(Mission)) return true;
        return IsCompleted(Mission);
    }

    /// <summary>A mission is completed once the profile holds its record.</summary>
    public static bool IsCompleted(Mission mission) => PlayerData.Missions.ContainsKey(mission.MissionName);
}
