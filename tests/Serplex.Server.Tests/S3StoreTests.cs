/*
 * Runs the server with its S3 picture store against a real S3-compatible store, and skips the
 * tests when none is configured. S3FactAttribute decides on skipping from an environment variable,
 * and S3Bucket makes a bucket before the tests of the class and empties and deletes it afterwards.
 * S3StoreTests starts its servers on that bucket through Copy, where the key prefix decides what
 * they share: the same prefix makes two servers act as copies of one, while different prefixes
 * keep the tests apart. The test for a missing bucket goes round Copy and names a bucket that was
 * not made.
 */
using System.Net;
using Amazon.Runtime;
using Amazon.S3;
using Serplex.Engine;

namespace Serplex.Server.Tests;

/// <summary>
/// A test against a real S3-compatible store on loopback, named by SERPLEX_TEST_S3 (its address;
/// keys from AWS_ACCESS_KEY_ID and AWS_SECRET_ACCESS_KEY, else the local test store's S3RVER).
/// .ci/run starts one and sets it; without it these tests are skipped.
/// </summary>
public sealed class S3FactAttribute : FactAttribute
{
    /// <summary>
    /// An empty variable counts as unset, so callers have only null to check for.
    /// </summary>
    public static string? Endpoint => Environment.GetEnvironmentVariable("SERPLEX_TEST_S3") is { Length: > 0 } e ? e : null;

    public S3FactAttribute()
    {
        // A non-empty Skip makes xunit report the test as skipped with this reason, instead of
        // passing it without having tested anything.
        if (Endpoint == null) Skip = "no S3-compatible store: set SERPLEX_TEST_S3=http://127.0.0.1:PORT (.ci/run starts one)";
    }
}

/// <summary>A fresh bucket in the test store for each test class.</summary>
public sealed class S3Bucket : IAsyncLifetime
{
    /// <summary>
    /// Random, so that runs on the same store don't collide. The name has 8 + 12 = 20 characters,
    /// lower-case letters, digits and a hyphen, which keeps to the S3 naming rules.
    /// </summary>
    public string Name { get; } = "serplex-" + Guid.NewGuid().ToString("N")[..12];

    /// <summary>
    /// Builds a new object on each call, so a caller can set Prefix on its own without touching
    /// another server's options.
    /// </summary>
    public static S3Options Options(string bucket) => new()
    {
        Bucket = bucket,
        Endpoint = S3FactAttribute.Endpoint,
        AccessKey = Environment.GetEnvironmentVariable("AWS_ACCESS_KEY_ID") ?? "S3RVER",
        SecretKey = Environment.GetEnvironmentVariable("AWS_SECRET_ACCESS_KEY") ?? "S3RVER",
    };

    /// <summary>
    /// Only the keys are taken from Options, hence the empty bucket name. Path style puts the
    /// bucket in the URL's path; otherwise it would become part of the host name, which a bare
    /// loopback address can't resolve.
    /// </summary>
    private static AmazonS3Client Client() => new(new BasicAWSCredentials(Options("").AccessKey, Options("").SecretKey),
        new AmazonS3Config { ServiceURL = S3FactAttribute.Endpoint, ForcePathStyle = true, AuthenticationRegion = "us-east-1" });

    public async Task InitializeAsync()
    {
        // Without a store the tests are skipped, and the fixture must not fail in their place.
        // DisposeAsync has the same guard because no bucket was made.
        if (S3FactAttribute.Endpoint == null) return;
        using var c = Client();
        await c.PutBucketAsync(Name);
    }

    public async Task DisposeAsync()
    {
        if (S3FactAttribute.Endpoint == null) return;
        using var c = Client();
        // S3 refuses to delete a bucket that still holds objects, so they go first. The fallback
        // covers a null list for an empty bucket.
        foreach (var o in (await c.ListObjectsV2Async(new() { BucketName = Name })).S3Objects ?? [])
            await c.DeleteObjectAsync(Name, o.Key);
        await c.DeleteBucketAsync(Name);
    }
}

public class S3StoreTests(S3Bucket bucket) : IClassFixture<S3Bucket>
{
    private const string A = "device-a-secret-0123456789abcdefghijklmnopq", B = "device-b-secret-0123456789abcdefghijklmnopq";
    private static readonly byte[] Png = new Picture(8, 6).EncodeToPNG(), Other = new Picture(9, 7).EncodeToPNG();

    /// <summary>
    /// The change runs last, so a test can override what is set here, and S3 is already there for
    /// it to alter.
    /// </summary>
    private Task<TestServer> Copy(string prefix, Action<ServerOptions>? change = null) => TestServer.StartAsync(o =>
    {
        o.Store = "s3";
        o.S3 = S3Bucket.Options(bucket.Name);
        o.S3.Prefix = prefix;
        change?.Invoke(o);
    });

    private static async Task<int> Code(Task<HttpResponseMessage> r) => (int)(await r).StatusCode;

    [S3Fact]
    public async Task Two_copies_on_one_bucket_serve_each_others_uploads_and_keep_the_owner()
    {
        // Both servers get the same bucket and prefix but separate local folders, so what one
        // shows of the other's uploads can only have come through the bucket.
        await using var one = await Copy("two/");
        await using var two = await Copy("two/");
        Assert.Equal(200, await Code(one.Client.GetAsync(one.Url + "/healthz")));
        Assert.Equal(200, await Code(one.UploadAsync(Png, "shared-1", A)));
        Assert.Equal(Png, await two.Client.GetByteArrayAsync(two.Url + "/uploads/shared-1.png"));
        Assert.Contains("<img src=\"/uploads/shared-1.png\"", await two.Client.GetStringAsync(two.Url + "/snakefb/forAllLevels.php?imgid=shared-1"));

        // The owner travels with the object: the other copy refuses another device too.
        Assert.Equal(403, await Code(two.UploadAsync(Other, "shared-1", B)));
        Assert.Equal(403, await Code(two.DeleteAsync("shared-1")));
        // The owner uploaded through the first copy and replaces through the second, so the secret
        // is checked against what the bucket holds.
        Assert.Equal(200, await Code(two.UploadAsync(Other, "shared-1", A)));
        var got = await one.Client.GetAsync(one.Url + "/uploads/shared-1.png");
        // The first copy must show the replacement made through the second, not the picture it
        // took in itself.
        Assert.Equal(Other, await got.Content.ReadAsByteArrayAsync());
        var again = new HttpRequestMessage(HttpMethod.Get, one.Url + "/uploads/shared-1.png");
        again.Headers.IfNoneMatch.Add(got.Headers.ETag!);
        Assert.Equal(HttpStatusCode.NotModified, (await one.Client.SendAsync(again)).StatusCode);

        Assert.Equal(200, await Code(one.DeleteAsync("shared-1", A)));
        Assert.Equal(404, await Code(two.Client.GetAsync(two.Url + "/uploads/shared-1.png")));
        // The owner goes with the object: once it is deleted, even the former owner gets 404
        // rather than 403.
        Assert.Equal(404, await Code(two.DeleteAsync("shared-1", A)));

        // Sent without a secret: taken once, then nobody's.
        Assert.Equal(200, await Code(one.UploadAsync(Png, "anon-1")));
        Assert.Equal(403, await Code(two.UploadAsync(Other, "anon-1", A)));
        Assert.Equal(403, await Code(two.DeleteAsync("anon-1", A)));
    }

    [S3Fact]
    public async Task The_oldest_objects_expire_past_the_total_size()
    {
        // Two pictures fit with 10 bytes to spare; the third makes 3 × Png.Length, so the oldest,
        // old-1, has to go.
        await using var s = await Copy("expiry/", o => o.TotalBytes = Png.Length * 2 + 10);
        foreach (var id in new[] { "old-1", "mid-1", "new-1" })
        {
            Assert.Equal(200, await Code(s.UploadAsync(Png, id, A)));
            // The store's times are whole seconds: keep the order plain.
            await Task.Delay(1100);
        }
        Assert.Equal(404, await Code(s.Client.GetAsync(s.Url + "/uploads/old-1.png")));
        Assert.Equal(200, await Code(s.Client.GetAsync(s.Url + "/uploads/mid-1.png")));
        Assert.Equal(200, await Code(s.Client.GetAsync(s.Url + "/uploads/new-1.png")));
    }

    [S3Fact]
    public async Task A_missing_bucket_shows_in_the_health_check_and_refuses_uploads_without_a_crash()
    {
        // The server has to start although its bucket doesn't exist; the failure may show only in
        // the answers below.
        await using var s = await TestServer.StartAsync(o =>
        {
            o.Store = "s3";
            o.S3 = S3Bucket.Options("no-such-bucket-" + Guid.NewGuid().ToString("N")[..8]);
        });
        Assert.Equal(503, await Code(s.Client.GetAsync(s.Url + "/healthz")));
        Assert.Equal(503, await Code(s.UploadAsync(Png, "lost-1", A)));
        // The documents don't depend on the picture store, so they are still served while it is
        // down.
        Assert.Equal(200, await Code(s.Client.GetAsync(s.Url + "/ads2018/allcomman.xml")));
    }
}
