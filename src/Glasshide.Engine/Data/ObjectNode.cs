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

    /// <summary>Replaces fields of the same name and adds the rest (a template's component overridden at its use); the number added.</summary>
    public int Merge(ComponentNode over)
    {
        int added = 0;
        foreach (var f in over.Fields)
        {
            int i = Fields.FindIndex(x => x.Name == f.Name);
            if (i >= 0) Fields[i] = f;
            else
            {
                Fields.Add(f);
                added++;
            }
        }
        return added;
    }
}

/// <summary>
/// A scene object as written in scene data, templates already expanded. A copy (of a template at its use, of an
/// entry that repeats) copies its children only when they are first asked for, so expanding content costs what
/// is looked at, not what the copies would hold: a check of a template that uses others reads only the parts it
/// names, and the object budget is known before anything is copied.
/// </summary>
internal sealed class ObjectNode
{
    private List<ObjectNode>? children = new();

    // The node whose children this copy has yet to copy (null once they are copied).
    private ObjectNode? childrenFrom;

    // In its parent's list of children (a node being made, or a copy not yet placed, is not).
    private bool attached;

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

    /// <summary>The children, copied from the original now if this is a copy that has not needed them yet.</summary>
    public List<ObjectNode> Children
    {
        get
        {
            if (children == null)
            {
                var from = childrenFrom!.Children;
                children = new List<ObjectNode>(from.Count);
                foreach (var c in from)
                {
                    var copy = c.Clone(this);
                    copy.attached = true;
                    children.Add(copy);
                }
                childrenFrom = null;
            }
            return children;
        }
    }

    /// <summary>True when the children are this node's own list (not still to be copied from an original).</summary>
    public bool HasOwnChildren => children != null;

    public ObjectNode? Parent { get; set; }

    /// <summary>The template this node was made from, if any.</summary>
    public string? Template { get; set; }

    /// <summary>Objects in this node's tree, itself included, copies not yet made counted in.</summary>
    public int Size { get; private set; } = 1;

    /// <summary>Components and field values in this node's tree, counted like <see cref="Size"/>: what checking it reads.</summary>
    public int Parts { get; private set; }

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
        n.Size = Size;
        n.Parts = Parts;
        foreach (var c in Components) n.Components.Add(c.Clone());
        // The copy's children are made when first asked for, from this node's own list (or the one it copies).
        n.children = null;
        n.childrenFrom = children != null ? this : childrenFrom;
        return n;
    }

    /// <summary>Adds children made for this node, counting them into the sizes of this node and those above it.</summary>
    public void AddChildren(IReadOnlyList<ObjectNode> added)
    {
        int size = 0, parts = 0;
        foreach (var c in added)
        {
            c.Parent = this;
            c.attached = true;
            size += c.Size;
            parts += c.Parts;
        }
        Children.AddRange(added);
        Grow(size, parts);
    }

    /// <summary>Counts <paramref name="parts"/> components or field values given to this node.</summary>
    public void AddParts(int parts) => Grow(0, parts);

    private void Grow(int size, int parts)
    {
        // Up through the nodes already placed: a node still being made counts its children when it is placed.
        for (var n = this; ; n = n.Parent)
        {
            n.Size += size;
            n.Parts += parts;
            if (!n.attached || n.Parent == null) break;
        }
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
