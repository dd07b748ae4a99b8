namespace Counterweight.Engine;

/// <summary>What is wrong with a document, and where: the object path and the field (either may be empty).</summary>
internal sealed class DocumentError(string objectPath, string field, string message) : Exception(message)
{
    public string ObjectPath { get; } = objectPath;
    public string Field { get; } = field;

    /// <summary>One line naming the file, the object and the field.</summary>
    public string Describe(string file)
    {
        var where = file;
        if (ObjectPath.Length > 0) where += $": object '{ObjectPath}'";
        if (Field.Length > 0) where += $", field '{Field}'";
        return $"{where}: {Message}";
    }
}

/// <summary>A value that cannot be bound; the builder adds the object path.</summary>
internal sealed class ValueError(string field, string message) : Exception(message)
{
    public string Field { get; } = field;
}
