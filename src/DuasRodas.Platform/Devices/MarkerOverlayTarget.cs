using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Devices;

/// <summary>One kind of point of interest that a <see cref="MarkerOverlay"/> marks: every active object with its tag, or with its name.</summary>
[Serializable]
public sealed class MarkerOverlayTarget
{
    /// <summary>The tag of the objects to mark.</summary>
    public string Tag = "";

    /// <summary>The name of the objects to mark, when no tag is given (places known by name, such as a workshop's spawn point).</summary>
    public string Name = "";

    /// <summary>The text over the marker.</summary>
    public string Label = "";

    public Color Color = Color.Yellow;

    /// <summary>Where the marker points above the object's position, in metres (the roof of a shop, not its floor).</summary>
    public float Height = 2f;
}
