using System.Numerics;
using DuasRodas.Platform.Rendering;

namespace DuasRodas.Platform.Ui;

/// <summary>A part of a texture used as an interface picture, with borders that stay unstretched when it is sliced.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect? rect = null, Vector4 border = default, string name = "")
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Border = border;
        Name = name.Length > 0 ? name : texture.Name;
    }

    public string Name { get; set; }

    public Texture2D Texture { get; }

    /// <summary>The part of the texture in pixels, measured from the texture's bottom left.</summary>
    public Rect Rect { get; }

    /// <summary>Unstretched borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>A sprite of the whole texture.</summary>
    public static Sprite Create(Texture2D texture, Vector4 border = default) => new(texture, null, border);
}
