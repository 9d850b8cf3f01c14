namespace Serplex.Engine;

/// <summary>The fields of a multipart/form-data POST, in the order they are sent.</summary>
public sealed class MultipartForm
{
    /// <summary>One part: a text field (FileName null) or a file.</summary>
    public sealed record Part(string Name, byte[] Data, string? FileName, string ContentType)
    {
        public bool IsFile => FileName != null;
        public string Text => System.Text.Encoding.UTF8.GetString(Data);
    }

    private readonly List<Part> parts = new();

    public IReadOnlyList<Part> Parts => parts;

    /// <summary>Adds a text field.</summary>
    public MultipartForm AddField(string name, string value)
    {
        parts.Add(new Part(name, System.Text.Encoding.UTF8.GetBytes(value ?? ""), null, "text/plain; charset=utf-8"));
        return this;
    }

    /// <summary>Adds a file with its name and content type.</summary>
    public MultipartForm AddBinaryData(string name, byte[] data, string fileName, string contentType)
    {
        parts.Add(new Part(name, data ?? [], fileName, contentType));
        return this;
    }

    /// <summary>The part named <paramref name="name"/>, or null.</summary>
    public Part? Find(string name) => parts.FirstOrDefault(p => p.Name == name);
}
