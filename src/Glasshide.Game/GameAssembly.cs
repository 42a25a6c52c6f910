using System.Reflection;
using Glasshide.Engine.Settings;

// The best score: no lower score, no read and no second copy of the game running beside this one lowers it.
[assembly: KeepHighestSetting(Glasshide.Game.StoredKeys.BestScore)]

namespace Glasshide.Game;

/// <summary>The game's assembly, whose behaviours scene data may name.</summary>
public static class GameAssembly
{
    /// <summary>The assembly itself, for hosts and tests that hand it to the engine.</summary>
    public static Assembly Instance => typeof(GameAssembly).Assembly;
}
