namespace Broadside.Engine;

/// <summary>The picture's quality settings that the game may change while it runs.</summary>
public static class QualitySettings
{
    /// <summary>Multisampling samples a pixel (0, 2, 4 or 8): the window records what it opened with.</summary>
    public static int antiAliasing { get; set; } = 4;
}
