namespace DuasRodas.Protocol;

/// <summary>
/// The limits of room requests, checked in one place by both sides: the client before it sends
/// (so it can answer at once and never sends what the server would refuse), the server on what
/// arrives (for clients that do not check).
/// </summary>
/// <remarks>Pure and thread-safe.</remarks>
public static class RoomRules
{
    /// <summary>Why a room of this name, password, properties and lobby-listed names cannot be created, or null when it can.</summary>
    public static RoomFailure? CheckCreate(
        string name,
        string? password,
        IReadOnlyDictionary<string, object> properties,
        IReadOnlyList<string> lobbyProperties)
    {
        if (CheckName(name) is { } nameFailure)
            return nameFailure;
        if (password is not null && password.Length > ProtocolInfo.MaxPasswordLength)
            return RoomFailure.PasswordTooLong;
        int count = password is null ? 0 : 1;
        foreach (var (key, value) in properties)
        {
            if (key == ProtocolInfo.PasswordProperty)
                continue;
            if (CheckProperty(key, value) is { } propertyFailure)
                return propertyFailure;
            count++;
        }
        if (count > ProtocolInfo.MaxProperties)
            return RoomFailure.TooManyProperties;
        int listed = password is null ? 0 : 1;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string key in lobbyProperties)
        {
            if (key.Length == 0 || key.Length > ProtocolInfo.MaxPropertyKeyLength)
                return RoomFailure.InvalidRequest;
            if (key != ProtocolInfo.PasswordProperty && seen.Add(key))
                listed++;
        }
        return listed > ProtocolInfo.MaxProperties ? RoomFailure.TooManyProperties : null;
    }

    /// <summary>Why a join of this name with this password cannot even be asked for, or null when it can.</summary>
    public static RoomFailure? CheckJoin(string name, string password)
    {
        if (CheckName(name) is { } nameFailure)
            return nameFailure;
        return password.Length > ProtocolInfo.MaxPasswordLength ? RoomFailure.PasswordTooLong : null;
    }

    /// <summary>Why a room name is refused (empty once cleaned, or too long), or null when it is fine.</summary>
    public static RoomFailure? CheckName(string name)
    {
        if (name.Length > ProtocolInfo.MaxRoomNameInputLength)
            return RoomFailure.InvalidName;
        string clean = TextRules.Clean(name, int.MaxValue);
        return clean.Length == 0 || clean.Length > ProtocolInfo.MaxRoomNameLength ? RoomFailure.InvalidName : null;
    }

    /// <summary>Why one custom property is refused, or null when it is fine.</summary>
    public static RoomFailure? CheckProperty(string key, object value)
    {
        if (key.Length == 0 || key.Length > ProtocolInfo.MaxPropertyKeyLength)
            return RoomFailure.InvalidRequest;
        return value is string s && s.Length > ProtocolInfo.MaxPropertyStringLength ? RoomFailure.TextTooLong : null;
    }

    /// <summary>Why a networked object of this template, pose and data is refused, or null when it may be asked for.</summary>
    public static RoomFailure? CheckInstantiate(string template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, IReadOnlyList<object?> data)
    {
        if (template.Length == 0 || template.Length > ProtocolInfo.MaxTemplateNameLength || TextRules.Clean(template, ProtocolInfo.MaxTemplateNameLength) != template)
            return RoomFailure.InvalidRequest;
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)
            || !float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W))
            return RoomFailure.InvalidRequest;
        if (data.Count > ProtocolInfo.MaxInstantiationData)
            return RoomFailure.InvalidRequest;
        foreach (object? value in data)
        {
            if (value is string s && s.Length > ProtocolInfo.MaxPropertyStringLength)
                return RoomFailure.TextTooLong;
        }
        return null;
    }

    /// <summary>Why a replicated call with these arguments is refused, or null when it may be sent.</summary>
    public static RoomFailure? CheckCall(string name, IReadOnlyList<object?> arguments)
    {
        if (name.Length == 0 || name.Length > ProtocolInfo.MaxCallNameLength || arguments.Count > ProtocolInfo.MaxCallArguments)
            return RoomFailure.InvalidRequest;
        foreach (object? argument in arguments)
        {
            if (argument is string s && s.Length > ProtocolInfo.MaxStringArgumentLength)
                return RoomFailure.TextTooLong;
        }
        return null;
    }
}
