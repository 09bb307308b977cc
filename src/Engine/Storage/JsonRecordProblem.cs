namespace ShopYard.Engine.Storage;

/// <summary>A value of a stored record that could not be read, by its path (<c>player.soldItems[2]</c>), and why.</summary>
public readonly record struct JsonRecordProblem(string Path, string Reason)
{
    public override string ToString() => Path + ": " + Reason;
}
