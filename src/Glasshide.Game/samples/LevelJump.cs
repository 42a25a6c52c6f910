namespace Glasshide.Game.Samples;

// LevelJump: a trigger volume that loads another scene when anything enters it.
// Controls: none; drive into it.
public sealed class LevelJump : Behaviour
{
    public string levelName = "";

    protected override void OnTriggerEntry(Collider other) => World.LoadScene(levelName);
}
