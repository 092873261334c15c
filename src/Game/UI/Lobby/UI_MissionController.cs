using Broadside.Engine;

namespace Broadside.Game;

/// <summary>The component of a lobby map page template: the page's mission marks in unlock order.</summary>
public class UI_MissionController : Component
{
    public SceneObject? MapMarks;
    public List<MapMarkElement> MapMarksList = new();
    public int situationNumber;
}
