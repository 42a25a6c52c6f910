using System.Reflection;
using Glasshide.Engine.Settings;

// The best score ("diemcao"): no lower score, no read and no second copy of the game running beside this one lowers it.
[assembly: KeepHighestSetting("diemcao")]

namespace Glasshide.Game;

/// <summary>The game's assembly, whose behaviours scene data may name.</summary>
public static class GameAssembly
{
    public static Assembly Instance => typeof(GameAssembly).Assembly;
}
