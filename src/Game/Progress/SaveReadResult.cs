namespace KelvoChase.Game.Progress;

/// <summary>The outcome of reading a save file: the status, the version found in it and, when it is damaged, what is wrong.</summary>
public readonly record struct SaveReadResult(SaveReadStatus status, int version, string? error)
{
    public bool ok => status == SaveReadStatus.OK;
}
