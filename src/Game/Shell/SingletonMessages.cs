using Broadside.Engine;

namespace Broadside.Game.Shell;

/// <summary>The one log text of every singleton that refuses a second instance.</summary>
internal static class SingletonMessages
{
    public const string SecondInstance = "Попытка повторного создания синглтона - ";

    public static void LogSecond(string typeName) => Log.Error(SecondInstance + typeName);
}
