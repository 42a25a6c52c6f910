using System.Reflection;

namespace Glasshide.Game;

/// <summary>The game's assembly, whose behaviours scene data may name.</summary>
public static class GameAssembly
{
    public static Assembly Instance => typeof(GameAssembly).Assembly;
}
