namespace KilnEngine.Scenes;

/// <summary>A template or scene file that cannot be read or instantiated; names the document and the place in it.</summary>
public sealed class DocumentException : Exception
{
    public DocumentException(string documentName, string jsonPath, string problem, Exception? inner = null)
        : base($"{documentName}: {jsonPath}: {problem}", inner)
    {
        DocumentName = documentName;
        JsonPath = jsonPath;
        Problem = problem;
    }

    /// <summary>The document: an asset path or a file name.</summary>
    public string DocumentName { get; }

    /// <summary>Where inside the document, such as "$.root.children[0].components[1].fields.speed".</summary>
    public string JsonPath { get; }

    public string Problem { get; }
}
