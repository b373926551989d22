namespace DuasRodas.Platform.Devices;

/// <summary>The device's file picker.</summary>
/// <remarks>
/// Main thread only. <see cref="PickFiles"/> returns at once; the choice arrives later through the callback, on
/// the main loop. A cancelled pick delivers an empty list.
/// </remarks>
public interface IFilePicker
{
    /// <summary>
    /// Lets the player pick several files whose types match one of <paramref name="mimeTypes"/> ("audio/*",
    /// "audio/mpeg"); <paramref name="picked"/> later receives the full paths in the order they were chosen.
    /// Returns whether access to the files was granted; when it was not, the callback is never called.
    /// </summary>
    FilePickerPermission PickFiles(IReadOnlyList<string> mimeTypes, Action<IReadOnlyList<string>> picked);
}
