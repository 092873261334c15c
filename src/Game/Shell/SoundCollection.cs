using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>Holds two clips for the content; the game's code does not read them.</summary>
public sealed class SoundCollection : Component
{
    public AudioClip? tapSound;
    public AudioClip? lobbyAmbient;
}
