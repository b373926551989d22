namespace DuasRodas.Platform.Devices;

/// <summary>One line of the in-game file browser: a folder or a file that matches the wanted types.</summary>
public readonly record struct FileBrowserEntry(string Name, string FullPath, bool IsFolder);
