using System.Numerics;
using Broadside.Engine;
using Broadside.Game.Shell;

namespace Broadside.Game.Combat;

/// <summary>A perk that shows a line of text on the screen while the player aims it.</summary>
public interface ITextHolder
{
    string TextOnScreen { get; }
}

/// <summary>A perk aimed at a ship chosen by the player among the targets of a team in its range.</summary>
public interface IAimable : ITextHolder
{
    TargetController.Team Team { get; }

    List<TargetController.Tag> Tags { get; }

    Transform? CenterPoint { get; }

    float maxRange { get; }

    /// <summary>The marker picture; empty keeps the display's own.</summary>
    string icon { get; }

    void OnTargetClick(TargetController target);
}

/// <summary>A perk aimed at a point the player taps.</summary>
public interface IThrowable : ITextHolder
{
    Transform? CenterPoint { get; }

    float maxRange { get; }

    string icon { get; }

    void OnPointClick(Vector3 point);
}
