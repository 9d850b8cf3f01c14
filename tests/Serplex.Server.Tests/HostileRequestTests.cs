/*
 * Sends malformed, oversized and path-climbing requests to a running server and checks both the
 * answer and what is left on disk. Form builds uploads that are valid except for the one thing a
 * test changes, while Raw writes a request line straight to a socket when the target must arrive
 * unaltered. The last tests check the other side: values shown on the share page are escaped, and
 * uploads made at the same time are stored whole. All tests share one server and its uploads
 * folder, so each uses its own identifiers; a stored file starting with abc would upset the
 * refusal checks.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Serplex.Engine;

namespace Serplex.Server.Tests;

/// <summary>Requests a hostile client would send: each is refused, nothing is written outside the uploads folder.</summary>
public class HostileRequestTests(RunningServer server) : IClassFixture<RunningServer>
{
    /// <summary>
    /// A real, decodable picture, so that a refused upload fails for the change made to it and not
    /// for a bad starting file.
    /// </summary>
    private static byte[] PngOf(int w, int h) => new Picture(w, h).EncodeToPNG();

    /// <summary>
    /// The defaults form a good upload. A null file or frameCount leaves that part out altogether,
    /// which is a different case from an empty array, where the part is sent with no bytes.
    /// </summary>
    private static MultipartFormDataContent Form(byte[]? file, string fileName = "abc.png", string? frameCount = "12", string field = "file")
    {
        var form = new MultipartFormDataContent();
        if (frameCount != null) form.Add(new StringContent(frameCount), "frameCount");
        if (file != null)
        {
            var part = new ByteArrayContent(file);
            // The part claims to be a PNG whatever its bytes are, so the html case can be refused
            // only by looking at the content.
            part.Headers.ContentType = MediaTypeHeaderValue.Parse("image/png");
            form.Add(part, field, fileName);
        }
        return form;
    }

    private string UploadUrl => server.Url + "/kelvo/saveimage_snake/imagesave.php";

    /// <summary>Everything under the server's root folder, relative, apart from the uploads folder itself.</summary>
    private string[] WrittenOutsideUploads() =>
        Directory.GetFileSystemEntries(server.Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(server.Root, f))
            .Where(f => f != "uploads" && !f.StartsWith("uploads" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .ToArray();

    /// <summary>One request line sent as typed, so dot segments and odd bytes reach the server unchanged.</summary>
    private async Task<(int Code, string Body)> Raw(string target, string method = "GET", string extraHeaders = "")
    {
        var uri = new Uri(server.Url);
        // HttpClient goes through Uri, which resolves dot segments before sending. A plain socket
        // keeps a target such as /uploads/../../etc/passwd as it is.
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(uri.Host, uri.Port);
        var s = tcp.GetStream();
        // Latin-1 turns each character up to 255 into one byte. Connection: close makes the server
        // end the stream, without which ReadToEndAsync would keep waiting.
        await s.WriteAsync(Encoding.Latin1.GetBytes($"{method} {target} HTTP/1.1\r\nHost: {uri.Authority}\r\n{extraHeaders}Connection: close\r\n\r\n"));
        using var reader = new StreamReader(s, Encoding.Latin1);
        string answer = await reader.ReadToEndAsync();
        // The status line reads like "HTTP/1.1 400 Bad Request", so the second word is the code.
        int code = int.Parse(answer.Split(' ')[1]);
        return (code, answer[(answer.IndexOf("\r\n\r\n", StringComparison.Ordinal) + 4)..]);
    }

    /// <summary>
    /// The first value picks the body in the test's switch; "png" has no case of its own and falls
    /// through to a good picture, so those rows test the file name alone. Rows named abc.png have a
    /// good name and fail on the body or the fields. Files over the size limit answer 413, the
    /// other rows 400.
    /// </summary>
    public static TheoryData<string, string, int> Uploads => new()
    {
        // what is sent, the file name, the answer
        { "png", "../../escape.png", 400 },
        { "png", "..\\escape.png", 400 },
        { "png", "/tmp/abs.png", 400 },
        { "png", "a/b.png", 400 },
        { "png", "%2e%2e%2fx.png", 400 },
        { "png", ".png", 400 },
        { "png", "abc.PNG", 400 },
        { "png", "abc.png.png", 400 },
        { "png", new string('a', 10_000) + ".png", 400 },
        { "html", "abc.png", 400 },
        { "signature only", "abc.png", 400 },
        { "no header chunk", "abc.png", 400 },
        { "zero width", "abc.png", 400 },
        { "empty", "abc.png", 400 },
        { "8 MiB and one", "abc.png", 413 },
        { "10 MB", "abc.png", 413 },
        { "no frameCount", "abc.png", 400 },
        { "frameCount abc", "abc.png", 400 },
        { "frameCount <b>", "abc.png", 400 },
        { "no file", "abc.png", 400 },
        { "file under another name", "abc.png", 400 },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public async Task Hostile_uploads_are_refused_and_store_nothing(string kind, string name, int code)
    {
        byte[] png = PngOf(4, 4);
        byte[] zeroWidth = (byte[])png.Clone();
        // In a PNG the 8-byte signature is followed by the header chunk's length (8 to 11), its
        // type (12 to 15) and the width (16 to 19). Clearing these four bytes makes the width 0.
        zeroWidth[16] = zeroWidth[17] = zeroWidth[18] = zeroWidth[19] = 0;
        byte[] noHeader = (byte[])png.Clone();
        // Byte 12 is the first letter of the chunk type, so IHDR becomes XHDR and the file no
        // longer opens with a header chunk.
        noHeader[12] = (byte)'X';
        // Each case spoils one thing. The picture is padded with zeros in the size cases: (8 <<
        // 20) + 1 is 8,388,609 bytes, one over 8 MiB, to test the exact edge, and the 10 MB case
        // is far beyond it.
        HttpContent content = kind switch
        {
            "html" => Form(Encoding.UTF8.GetBytes("<html><script>alert(1)</script></html>"), name),
            "signature only" => Form(png[..8], name),
            "no header chunk" => Form(noHeader, name),
            "zero width" => Form(zeroWidth, name),
            "empty" => Form([], name),
            "8 MiB and one" => Form(png.Concat(new byte[(8 << 20) + 1 - png.Length]).ToArray(), name),
            "10 MB" => Form(png.Concat(new byte[10_000_000]).ToArray(), name),
            "no frameCount" => Form(png, name, frameCount: null),
            "frameCount abc" => Form(png, name, frameCount: "abc"),
            "frameCount <b>" => Form(png, name, frameCount: "<b>1</b>"),
            "no file" => Form(null, name),
            "file under another name" => Form(png, name, field: "picture"),
            _ => Form(png, name),
        };
        // The client waits for the server's go-ahead, so a refusal before the body is read reaches it.
        var req = new HttpRequestMessage(HttpMethod.Post, UploadUrl) { Content = content };
        req.Headers.ExpectContinue = true;
        var resp = await server.Client.SendAsync(req);
        Assert.Equal(code, (int)resp.StatusCode);
        // The pattern matches any name beginning with abc, so a partly written file under a longer
        // name would be found too. The check below covers names that point out of the folder.
        Assert.Empty(Directory.GetFiles(server.Uploads, "abc*"));
        Assert.Empty(WrittenOutsideUploads());
    }

    /// <summary>
    /// In turn: a body that is no form at all, a form cut off before its closing boundary, a form
    /// type that names no boundary, and an empty text body.
    /// </summary>
    [Theory]
    [InlineData("application/json", "{\"file\":\"x\"}")]
    [InlineData("multipart/form-data; boundary=zz", "--zz\r\nContent-Disposition: form-data; name=\"file\"; filename=\"abc.png\"\r\n\r\nno closing boundary")]
    [InlineData("multipart/form-data", "no boundary at all")]
    [InlineData("text/plain", "")]
    public async Task Bodies_that_are_not_a_well_formed_form_are_refused(string type, string body)
    {
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        // Added without validation so that the header goes out exactly as the row gives it.
        content.Headers.TryAddWithoutValidation("Content-Type", type);
        var resp = await server.Client.PostAsync(UploadUrl, content);
        Assert.Equal(HttpStatusCode.BadRequest, resp.StatusCode);
        Assert.Empty(Directory.GetFiles(server.Uploads, "abc*"));
    }

    /// <summary>
    /// Climbing paths come both percent-encoded and plain. A bad identifier on a page that takes
    /// one answers 400, as does a missing one; a path that leads to nothing served answers 404.
    /// </summary>
    [Theory]
    [InlineData("/uploads/..%2F..%2Fetc%2Fpasswd.png", 400)]
    [InlineData("/uploads/%2e%2e.png", 400)]
    [InlineData("/uploads/../../etc/passwd", 404)]
    [InlineData("/kelvo/saveimage/imageremove.php?idd=..%2F..%2Fetc%2Fhosts", 400)]
    [InlineData("/kelvo/saveimage/imageremove.php?idd=../uploads", 400)]
    [InlineData("/kelvo/saveimage/imageremove.php", 400)]
    [InlineData("/snakefb/forAllLevels.php?imgid=..%2Fuploads%2Fx", 400)]
    [InlineData("/snakefb/forAllLevels.php?imgid=%3Cscript%3E", 400)]
    [InlineData("/snakefb/forAllLevels.php", 400)]
    [InlineData("/ads2018/..%2F..%2Fetc%2Fpasswd", 404)]
    [InlineData("/pictures/..%2Fmenuad.png", 404)]
    public async Task Paths_and_identifiers_that_leave_the_folder_are_refused(string target, int code)
    {
        var (got, body) = await Raw(target);
        Assert.Equal(code, got);
        // Lines of a Unix passwd file begin with a user name and a colon, so "root:" in the answer
        // would mean the file had been read.
        Assert.DoesNotContain("root:", body);
        Assert.Empty(WrittenOutsideUploads());
    }

    [Fact]
    public async Task Long_identifiers_are_refused_everywhere()
    {
        // Made only of the letter a, so it breaks no rule about characters and can be refused only
        // for its length.
        string id = new('a', 5000);
        foreach (var target in new[] { $"/uploads/{id}.png", $"/kelvo/saveimage/imageremove.php?idd={id}", $"/snakefb/forAllLevels.php?imgid={id}" })
            Assert.Equal(400, (await Raw(target)).Code);
    }

    [Fact]
    public async Task Html_in_the_share_page_values_comes_back_escaped()
    {
        // The page needs a stored picture to show, so one is uploaded first under the identifier
        // asked for below.
        Assert.Equal(HttpStatusCode.OK, (await server.Client.PostAsync(UploadUrl, Form(PngOf(3, 3), "shown-1.png"))).StatusCode);
        // The text begins with a quote and a closing bracket, to break out of an attribute and its
        // tag. Percent-encoding only carries it through the query string; the server has to escape
        // it again for HTML.
        string msg = Uri.EscapeDataString("\"><script>alert(1)</script><img src=x onerror=alert(2)>");
        string name = Uri.EscapeDataString("<b onmouseover=alert(3)>Serplex</b>\" alt=\"");
        var page = await server.Client.GetStringAsync($"{server.Url}/snakefb/forAllLevels.php?imgid=shown-1&msg={msg}&name={name}");
        Assert.DoesNotContain("<script", page);
        Assert.DoesNotContain("<img src=x", page);
        Assert.DoesNotContain("<b ", page);
        Assert.DoesNotContain("\" alt=\"\"", page);
        Assert.Contains("&lt;script&gt;alert(1)&lt;/script&gt;", page);
        // The name is placed inside the alt text with " screenshot" after it. Its own quotes come
        // back as &quot;, so the attribute still ends where the page meant it to.
        Assert.Contains("alt=\"&lt;b onmouseover=alert(3)&gt;Serplex&lt;/b&gt;&quot; alt=&quot; screenshot\"", page);
        // The one picture the page shows is the upload's own.
        Assert.Single(page.Split("<img").Skip(1));
    }

    [Fact]
    public async Task A_hundred_uploads_at_once_from_different_players_are_all_stored_intact()
    {
        // Widths repeat every 7 and heights every 11, so the sizes repeat only after 77 pictures.
        // Players next to each other have different files, and bytes stored under the wrong one
        // would show in the comparison.
        var pictures = Enumerable.Range(0, 100).Select(i => (Id: $"player-{i:D3}", Png: PngOf(8 + i % 7, 5 + i % 11))).ToArray();
        // All the requests are started before any is awaited, which is what makes them overlap.
        var answers = await Task.WhenAll(pictures.Select(p => server.Client.PostAsync(UploadUrl, Form(p.Png, p.Id + ".png"))));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        foreach (var (id, png) in pictures)
            Assert.Equal(png, await File.ReadAllBytesAsync(Path.Combine(server.Uploads, id + ".png")));
        // A .part file left behind would mean an upload had stopped before its picture was
        // complete.
        Assert.Empty(Directory.GetFiles(server.Uploads, "*.part"));
        Assert.Empty(WrittenOutsideUploads());
    }

    [Fact]
    public async Task Uploads_at_once_under_one_identifier_leave_one_of_them_whole()
    {
        // Widths run from 10 to 29, so all twenty files differ and the stored one can be matched
        // to a single upload.
        var pictures = Enumerable.Range(0, 20).Select(i => PngOf(10 + i, 10)).ToArray();
        // Every upload gives the same identifier and the same secret, as one device would, and all
        // twenty must be accepted.
        var answers = await Task.WhenAll(pictures.Select(p => server.Server.UploadAsync(p, "same-1", "one-device-secret-for-all-twenty-uploads")));
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a.StatusCode));
        byte[] stored = await File.ReadAllBytesAsync(Path.Combine(server.Uploads, "same-1.png"));
        // Which upload ends up stored is left open. A mixture of two would equal none of them and
        // fail here.
        Assert.Contains(pictures, p => p.AsSpan().SequenceEqual(stored));
        Assert.Empty(Directory.GetFiles(server.Uploads, "*.part"));
    }
}
