namespace Serplex.Engine;

/// <summary>The fields of a multipart/form-data POST, in the order they are sent.</summary>
public sealed class MultipartForm
{
    /// <summary>One part: a text field (FileName null) or a file. A file made by a function (a
    /// picture to encode) is made once, when the part is first read: by the transport, off the
    /// game thread.</summary>
    public sealed class Part
    {
        private readonly Lazy<byte[]> data;

        internal Part(string name, Func<byte[]> make, string? fileName, string contentType)
        {
            Name = name;
            FileName = fileName;
            ContentType = contentType;
            data = new Lazy<byte[]>(() => make() ?? [], LazyThreadSafetyMode.ExecutionAndPublication);
        }

        public string Name { get; }
        public string? FileName { get; }
        public string ContentType { get; }
        public bool IsFile => FileName != null;
        /// <summary>The bytes sent; reading them the first time makes a produced file.</summary>
        public byte[] Data => data.Value;
        public string Text => System.Text.Encoding.UTF8.GetString(Data);
    }

    private readonly List<Part> parts = new();

    public IReadOnlyList<Part> Parts => parts;

    /// <summary>Adds a text field.</summary>
    public MultipartForm AddField(string name, string value)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(value ?? "");
        parts.Add(new Part(name, () => bytes, null, "text/plain; charset=utf-8"));
        return this;
    }

    /// <summary>Adds a file with its name and content type.</summary>
    public MultipartForm AddBinaryData(string name, byte[] data, string fileName, string contentType)
    {
        data ??= [];
        parts.Add(new Part(name, () => data, fileName, contentType));
        return this;
    }

    /// <summary>Adds a file that <paramref name="make"/> produces when the form is sent, on the
    /// transport's thread (so a picture is encoded without holding a frame). It must only read
    /// what nothing changes meanwhile.</summary>
    public MultipartForm AddBinaryData(string name, Func<byte[]> make, string fileName, string contentType)
    {
        ArgumentNullException.ThrowIfNull(make);
        parts.Add(new Part(name, make, fileName, contentType));
        return this;
    }

    /// <summary>The part named <paramref name="name"/>, or null.</summary>
    public Part? Find(string name) => parts.FirstOrDefault(p => p.Name == name);
}
