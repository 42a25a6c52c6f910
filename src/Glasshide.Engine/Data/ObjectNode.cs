using System.Numerics;
using System.Text.Json;

namespace Glasshide.Engine.Data;

/// <summary>Where a piece of scene data was written: file and JSON path.</summary>
public readonly record struct DataOrigin(string File, string JsonPath);

/// <summary>One field value of a component as written in scene data.</summary>
internal sealed class FieldNode
{
    public required string Name { get; init; }

    public required JsonElement Value { get; init; }

    public required DataOrigin Origin { get; init; }
}

/// <summary>A component as written in scene data: its type name and field values.</summary>
internal sealed class ComponentNode
{
    public required string TypeName { get; init; }

    public required DataOrigin Origin { get; init; }

    public List<FieldNode> Fields { get; init; } = new();

    public Type? Type { get; set; }

    public ComponentNode Clone() => new()
    {
        TypeName = TypeName,
        Origin = Origin,
        Fields = new List<FieldNode>(Fields),
        Type = Type,
    };

    /// <summary>Replaces fields of the same name and adds the rest (a template's component overridden at its use).</summary>
    public void Merge(ComponentNode over)
    {
        foreach (var f in over.Fields)
        {
            int i = Fields.FindIndex(x => x.Name == f.Name);
            if (i >= 0) Fields[i] = f;
            else Fields.Add(f);
        }
    }
}

/// <summary>A scene object as written in scene data, templates already expanded.</summary>
internal sealed class ObjectNode
{
    public required string Name { get; set; }

    public required DataOrigin Origin { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentNode> Components { get; init; } = new();

    public List<ObjectNode> Children { get; init; } = new();

    public ObjectNode? Parent { get; set; }

    /// <summary>The template this node was made from, if any.</summary>
    public string? Template { get; set; }

    public ObjectNode Clone(ObjectNode? parent = null)
    {
        var n = new ObjectNode
        {
            Name = Name,
            Origin = Origin,
            Tag = Tag,
            Layer = Layer,
            Active = Active,
            Position = Position,
            Rotation = Rotation,
            Scale = Scale,
            Template = Template,
            Parent = parent,
        };
        foreach (var c in Components) n.Components.Add(c.Clone());
        foreach (var c in Children) n.Children.Add(c.Clone(n));
        return n;
    }

    public string PathFromRoot
    {
        get
        {
            var parts = new Stack<string>();
            for (var n = this; n != null; n = n.Parent) parts.Push(n.Name);
            return "/" + string.Join('/', parts);
        }
    }

    public ObjectNode? FindChild(string name)
    {
        foreach (var c in Children)
        {
            if (c.Name == name) return c;
        }
        return null;
    }

    public ObjectNode? FindDescendant(string path)
    {
        var n = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == ".") continue;
            if (part == "..")
            {
                n = n.Parent;
                if (n == null) return null;
                continue;
            }
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }
}

/// <summary>A whole scene file: description, environment and the root objects.</summary>
internal sealed class SceneNode
{
    public required string Name { get; init; }

    public required string File { get; init; }

    public string Description { get; set; } = "";

    public JsonElement? Environment { get; set; }

    public DataOrigin EnvironmentOrigin { get; set; }

    public Vector3? Gravity { get; set; }

    public List<ObjectNode> Roots { get; } = new();

    public ObjectNode? FindRoot(string name)
    {
        foreach (var r in Roots)
        {
            if (r.Name == name) return r;
        }
        return null;
    }
}
