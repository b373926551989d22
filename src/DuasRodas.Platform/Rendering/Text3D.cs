using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Rendering;

/// <summary>Where a block of text sits against its anchor point or box: vertical then horizontal.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// Text in the world: it lies in the object's XY plane, reading along +X with up +Y, seen from the side a
/// camera looking along the object's +Z is on. Line height is <see cref="CharacterSize"/> world units.
/// </summary>
/// <remarks>While switched on it is in its scene's <c>Registry&lt;Text3D&gt;()</c>.</remarks>
public sealed class Text3D : Behaviour
{
    public string Text = "";

    public Color Color = Color.White;

    /// <summary>The height of one line in world units.</summary>
    public float CharacterSize = 1f;

    /// <summary>Which point of the text block sits on the object's position.</summary>
    public TextAnchor Anchor = TextAnchor.MiddleCenter;

    /// <summary>Turns the text to face the camera every frame (name tags).</summary>
    public bool FaceCamera;

    protected internal override void OnEnable() => Scene?.Registry<Text3D>().Add(this);

    protected internal override void OnDisable() => Scene?.Registry<Text3D>().Remove(this);
}
