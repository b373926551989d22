namespace DuasRodas.Platform.Devices;

/// <summary>The answer to a request for access to the device's files.</summary>
public enum FilePickerPermission
{
    Denied,
    Granted,
    ShouldAsk,
}
