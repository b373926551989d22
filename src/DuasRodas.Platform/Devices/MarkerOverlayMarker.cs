using System.Numerics;
using DuasRodas.Platform.Objects;

namespace DuasRodas.Platform.Devices;

/// <summary>A marker as a <see cref="MarkerOverlay"/> placed it in its last drawing.</summary>
/// <param name="Target">The marked object.</param>
/// <param name="Kind">The point-of-interest kind it belongs to.</param>
/// <param name="Screen">The marker's centre in screen pixels (origin top left).</param>
/// <param name="Distance">Metres from the overlay's player to the object.</param>
/// <param name="OnScreen">False when the object is outside the view and the marker sits on the screen's edge.</param>
public readonly record struct MarkerOverlayMarker(GameObject Target, MarkerOverlayTarget Kind, Vector2 Screen, float Distance, bool OnScreen);
