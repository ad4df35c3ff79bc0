/*
 * Writes small files into a temporary folder and asks a ResourceStore for them by path without
 * extension. The byte arrays hold little more than file headers, so the results turn on the
 * leading bytes and the kind asked for as well as on the name. The test framework builds a new
 * instance for each case, so each gets its own folder, which Dispose deletes.
 */
namespace Pebble.Tests.Core;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pebble-res-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(_root, relative);
        // WriteAllBytes does not create folders, so Audio or Sprites must exist first; creating
        // one that is already there does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    private static readonly byte[] Wav = [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVEfmt "u8];
    private static readonly byte[] Ogg = [.. "OggS"u8, 0, 2, 0, 0];
    /// <summary>
    /// Signature, chunk length and chunk type fill 16 bytes, so the width 64 and height 32 follow
    /// as big-endian numbers at offsets 16 and 20. There is no pixel data.
    /// </summary>
    private static readonly byte[] Png =
    [
        0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, .. "IHDR"u8,
        0, 0, 0, 64, 0, 0, 0, 32, 8, 6, 0, 0, 0,
    ];

    [Fact]
    public void Resources_load_by_path_without_extension_and_a_wrong_or_missing_file_gives_null()
    {
        Write("Audio/click.wav", Wav);
        Write("Audio/music.ogg", Ogg);
        Write("Audio/fake.wav", Png);          // a picture under a sound's name
        Write("Sprites/ball.png", Png);
        Write("Sprites/broken.png", Wav);
        var store = new ResourceStore(_root);

        Assert.Equal("Audio/click", store.Load<AudioClip>("Audio/click")!.ResourcePath);
        Assert.NotNull(store.Load<AudioClip>("Audio/music"));
        Assert.Null(store.Load<AudioClip>("Audio/fake"));
        Assert.Null(store.Load<AudioClip>("Audio/missing"));
        Assert.Null(store.Load<AudioClip>("Sprites/ball"));   // right name, wrong kind
        var sprite = store.Load<Sprite>("Sprites/ball")!;
        Assert.Equal((64, 32), (sprite.Width, sprite.Height));
        Assert.Null(store.Load<Sprite>("Sprites/broken"));
        // A second load of the same path must give the same object, not an equal one.
        Assert.Same(sprite, store.Load<Sprite>("Sprites/ball"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("Audio/../../outside")]
    [InlineData("")]
    public void Paths_never_reach_outside_the_assets_folder(string path)
    {
        // A valid sound is put beside the assets folder, so a null for the climbing paths cannot
        // be explained by the file being absent.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_root)!, "outside.wav"), Wav);
        var store = new ResourceStore(_root);
        Assert.Null(store.Load<AudioClip>(path));
    }
}
