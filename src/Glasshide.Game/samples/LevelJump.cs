namespace Glasshide.Game.Samples;

/// <summary>A trigger volume that loads another scene when anything enters it. Controls: none; drive into it.</summary>
public sealed class LevelJump : Behaviour
{
    /// <summary>The scene loaded when anything enters the trigger.</summary>
    public string levelName = "";

    /// <inheritdoc/>
    protected override void OnTriggerEntry(Collider other) => World.LoadScene(levelName);
}
