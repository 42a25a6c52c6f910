namespace Glasshide.Engine.Data;

/// <summary>
/// The bounds every piece of content is checked against before anything is built, so data written by anyone
/// is refused in time and memory that grow with the files, never a crash, a hang or a blow-up. The real
/// content stays far inside each: its largest scene holds under 500 objects with 2,200 components and field
/// values, 80,000 mesh vertices, a million texture pixels and 25 seconds of sound.
/// </summary>
public static class SceneLimits
{
    /// <summary>Objects one scene (or one template, with everything it uses) expands into.</summary>
    public const int MaxObjects = 20_000;

    /// <summary>Components and field values one scene (or template) expands into: what checking and building it reads.</summary>
    public const int MaxParts = 200_000;

    /// <summary>Templates that use templates, this many deep at most.</summary>
    public const int MaxTemplateDepth = 16;

    /// <summary>The largest "repeat" of one entry.</summary>
    public const int MaxRepeat = 1000;

    /// <summary>
    /// The largest magnitude of a number scene data gives (a position, a size, a speed, a frequency...). Far past
    /// anything a scene needs, and far enough inside float range that sums and products of a few stay finite.
    /// </summary>
    public const float MaxNumber = 1e6f;

    /// <summary>How far from the origin an object may be placed, and how large a collider may be, once parents' poses are applied.</summary>
    public const float MaxWorldExtent = 1e6f;

    /// <summary>The largest content file read (scene, template, recipe, shader).</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>The deepest nesting of JSON arrays and objects in one file.</summary>
    public const int MaxJsonDepth = 64;

    /// <summary>Vertices of all the different meshes one scene makes.</summary>
    public const long MaxSceneVertices = 4_000_000;

    /// <summary>Pixels of all the different textures one scene makes (4 bytes each).</summary>
    public const long MaxScenePixels = 64L << 20;

    /// <summary>Seconds of all the different sounds one scene makes (a stereo second counts twice).</summary>
    public const double MaxSceneSoundSeconds = 600;

    /// <summary>The work of synthesising all the different sounds of one scene, in seconds of samples rendered.</summary>
    public const double MaxSceneSoundWork = 10_000;
}
