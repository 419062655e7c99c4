namespace TableFlick.Game.Scenes;

/// <summary>
/// Fluent set-up of one scene object: "an object named X, tagged Y, at Z, with a box collider and this label".
/// Every call returns the piece itself; <see cref="Object"/> is the object made.
/// </summary>
internal sealed class Piece(SceneObject sceneObject)
{
    public SceneObject Object { get; } = sceneObject;

    public Transform Transform => Object.Transform;

    public static implicit operator SceneObject(Piece piece) => piece.Object;

    public Piece At(float x, float y, float z)
    {
        Object.Transform.LocalPosition = new Vector3(x, y, z);
        return this;
    }

    public Piece Turned(float x, float y, float z)
    {
        Object.Transform.LocalEulerAngles = new Vector3(x, y, z);
        return this;
    }

    public Piece Sized(float x, float y, float z)
    {
        Object.Transform.LocalScale = new Vector3(x, y, z);
        return this;
    }

    public Piece Under(SceneObject parent)
    {
        Object.Transform.SetParent(parent.Transform);
        return this;
    }

    public Piece OnLayer(int layer)
    {
        Object.Layer = layer;
        return this;
    }

    public Piece Hidden()
    {
        Object.SetActive(false);
        return this;
    }

    /// <summary>A flat picture drawn without lighting: a quad, or another shape.</summary>
    public Piece Picture(Texture? texture, Shape shape = Shape.Quad, Color? color = null) =>
        Shaped(shape, texture, color ?? Color.White, unlit: true);

    /// <summary>A flat ring; <paramref name="innerRatio"/> is its inner radius as a fraction of the outer one.</summary>
    public Piece Ring(Texture? texture, float innerRatio, Color? color = null)
    {
        Shaped(Shape.Ring, texture, color ?? Color.White, unlit: true);
        Object.GetComponent<ShapeRenderer>()!.RingInnerRatio = innerRatio;
        return this;
    }

    /// <summary>A lit solid in one colour, or with a texture.</summary>
    public Piece Solid(Shape shape, Color color, Texture? texture = null) => Shaped(shape, texture, color, unlit: false);

    /// <summary>The object's renderer draws over every solid shape, whatever their depths.</summary>
    public Piece OverSolids()
    {
        Object.GetComponent<Renderer>()!.DrawsOverSolids = true;
        return this;
    }

    /// <summary>Switches the object's renderer off; the object stays active.</summary>
    public Piece Unseen()
    {
        Object.GetComponent<Renderer>()!.Enabled = false;
        return this;
    }

    public Piece Label(string text, float size, Color? color = null, bool bold = true)
    {
        Object.AddComponent(new TextLabel { Text = text, FontSize = size, Color = color ?? Color.White, Bold = bold });
        return this;
    }

    /// <summary>Keeps this object's label no wider than <paramref name="width"/> world units, whatever it comes to say.</summary>
    public Piece FitWithin(float width)
    {
        Object.GetComponent<TextLabel>()!.MaxWidth = width;
        return this;
    }

    /// <summary>A box collider; <paramref name="size"/> in local units (the object's scale multiplies it).</summary>
    public Piece Box(Vector3? size = null, PhysicsMaterial? material = null, bool trigger = false)
    {
        var box = new BoxCollider { IsTrigger = trigger };
        if (size is { } given)
        {
            box.Size = given;
        }

        if (material is not null)
        {
            box.Material = material;
        }

        Object.AddComponent(box);
        return this;
    }

    public Piece With<T>(T component)
        where T : Component
    {
        Object.AddComponent(component);
        return this;
    }

    public Piece With<T>()
        where T : Component, new()
    {
        Object.AddComponent(new T());
        return this;
    }

    private Piece Shaped(Shape shape, Texture? texture, Color color, bool unlit)
    {
        var renderer = new ShapeRenderer { Shape = shape };
        renderer.Material.MainTexture = texture;
        renderer.Material.Color = color;
        renderer.Material.Unlit = unlit;
        Object.AddComponent(renderer);
        return this;
    }
}
