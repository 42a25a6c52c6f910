namespace Glasshide.Game;

// The strings the game's behaviours share with scene data: tags matched at trigger entries, animation states and
// parameters played or set by name, the game scene's name and the stored settings' keys. Scene data writes the
// same strings letter for letter, so a value here never changes on its own: a new name means new scene data.

/// <summary>Tags of scene objects that behaviours look for when something enters a trigger volume.</summary>
public static class Tags
{
    /// <summary>A bullet of the hunter: an animal it enters is hit, and the bullet goes back to its pool.</summary>
    public const string Bullet = "dan";

    /// <summary>Hiding mark on the leg toward point 0: an animal on that leg hides here; the bear is sent on to point 1 or 4.</summary>
    public const string HidingMark1 = "d1";

    /// <summary>Hiding mark on the leg toward point 1.</summary>
    public const string HidingMark2 = "d2";

    /// <summary>Hiding mark on the leg toward point 2.</summary>
    public const string HidingMark3 = "d3";

    /// <summary>Hiding mark on the legs toward points 2 and 3: animals on either leg hide here.</summary>
    public const string HidingMark4 = "d4";

    /// <summary>
    /// A fifth hiding mark that hides no animal. Scene data places one and no leg is paired with it; it is kept as
    /// written so that the field's marks stay as laid out.
    /// </summary>
    public const string HidingMark5 = "d5";

    /// <summary>The pane of glass in front of the hunter: a stone that enters it sticks there and takes a life.</summary>
    public const string Glass = "tuong";

    /// <summary>Objects that take bullet impacts (tree trunks, posts, rocks, the ground): a bullet striking one leaves an impact there and returns to its pool.</summary>
    public const string TakesImpacts = "go";
}

/// <summary>Animation states that behaviours play by name, grouped by the animation controller that holds them.</summary>
public static class AnimationStates
{
    /// <summary>States of the hunter's controller (<c>nv</c>).</summary>
    public static class Hunter
    {
        /// <summary>The shot: its events play the shot sound (<c>anbam</c>) and end it (<c>vebt</c>).</summary>
        public const string Shot = "ban";

        /// <summary>The reload: its events play the reload sound (<c>thaydan</c>) and load the rounds one by one (<c>checkthaydan</c>).</summary>
        public const string Reload = "thaydan";

        /// <summary>The rifle at rest, after a shot or a reload.</summary>
        public const string Idle = "dung";
    }

    /// <summary>States of an animal's controller (<c>tho</c>).</summary>
    public static class Animal
    {
        /// <summary>Cheering, while the hunter has no lives left.</summary>
        public const string Cheer = "nhay";

        /// <summary>Standing still at a hiding mark (the same name as the hunter's rest, on another controller).</summary>
        public const string Hide = "dung";

        /// <summary>Running toward the next point.</summary>
        public const string Run = "chay";

        /// <summary>The throw: its events launch a stone (<c>rada</c>) and end the throw (<c>banxongdung</c>).</summary>
        public const string Throw = "ban";

        /// <summary>The death, after a bullet.</summary>
        public const string Death = "chet";
    }

    /// <summary>States of the bear's controller (<c>gau</c>).</summary>
    public static class Bear
    {
        /// <summary>Running toward its target point (and still playing once it stands on it).</summary>
        public const string Run = "chay";
    }

    /// <summary>States of the title's hide (<c>nha1</c>).</summary>
    public static class House
    {
        /// <summary>The hide opening, four seconds into the title's intro.</summary>
        public const string Opens = "nha";
    }

    /// <summary>States of a weapon model's controller in the weapons sample.</summary>
    public static class Weapon
    {
        /// <summary>The weapon going down before the switcher hides it.</summary>
        public const string Lower = "Lower";

        /// <summary>The weapon coming up after the switcher shows it.</summary>
        public const string Raise = "Raise";

        /// <summary>A shot from the hip (layer 0).</summary>
        public const string Shoot = "Shoot";

        /// <summary>A shot while aiming (layer 0).</summary>
        public const string AimShoot = "AimShoot";
    }
}

/// <summary>Parameters and layers of a weapon model's animation controller in the weapons sample.</summary>
public static class WeaponAnimation
{
    /// <summary>Bool: the right mouse button is held and the player is not running.</summary>
    public const string Aiming = "aiming";

    /// <summary>Float: the smoothed movement level, 0 still, 1 walking, 2 running.</summary>
    public const string CurSpeed = "curSpeed";

    /// <summary>Bool: Space is held.</summary>
    public const string Jumping = "jumping";

    /// <summary>Bool: a reload is in progress.</summary>
    public const string Reloading = "reloading";

    /// <summary>Bool: the player's body stands on the ground (true without a character mover).</summary>
    public const string Grounded = "grounded";

    /// <summary>The layer of the empty-magazine pose, switched on and off by its weight.</summary>
    public const int EmptyMagazineLayer = 1;
}

/// <summary>Scenes that behaviours load by name.</summary>
public static class SceneNames
{
    /// <summary>The hunt itself: the title enters it, and a replay loads it again from scratch.</summary>
    public const string Game = "ss";
}

/// <summary>Keys of the stored settings that outlive the program.</summary>
public static class StoredKeys
{
    /// <summary>Float: the best score. No lower score, no read and no second copy of the game lowers it.</summary>
    public const string BestScore = "diemcao";

    /// <summary>Int: the help panel opens at the game scene's start while this is 1 or more (the default).</summary>
    public const string HelpPanel = "la";
}
