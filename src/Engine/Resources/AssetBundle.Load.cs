/*
 * Loads an asset bundle, a zip archive holding a JSON manifest and the resources it lists, on a
 * pool thread. Both public methods hand a way of opening the stream to Load and return a request,
 * which Load later ends with a bundle or an error. Load reads the manifest, unpacks and decodes
 * the listed resources into two dictionaries, and registers the bundle before completing the
 * request. The reading helpers report bad content by throwing, and Load turns those exceptions
 * into the request's error.
 */
using System.IO.Compression;
using System.Text.Json;

namespace Driftwell.Engine;

public sealed partial class AssetBundle
{
    /// <summary>The largest resource taken from a bundle, unpacked.</summary>
    public const long MaxEntryBytes = 64L * 1024 * 1024;

    /// <summary>
    /// Starts loading the bundle at <paramref name="path"/> on a pool thread and returns at once; poll the
    /// request's progress and <see cref="AssetBundleCreateRequest.IsDone"/> from the frame loop. A file that
    /// is not a bundle, or a bundle whose name is already loaded, ends with no bundle and an error.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new AssetBundleCreateRequest();
        // The file is opened inside Load's try, on the pool thread, so a missing file ends as a
        // failed request and not as an exception here.
        _ = Task.Run(() => Load(path, () => File.OpenRead(path), request));
        return request;
    }

    /// <summary>Starts loading a bundle from its bytes (a packaged file read whole) on a pool thread.</summary>
    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var request = new AssetBundleCreateRequest();
        // The stream wraps the caller's array without copying it, so the bytes must stay unchanged
        // until the request is done.
        _ = Task.Run(() => Load(null, () => new MemoryStream(bytes, writable: false), request));
        return request;
    }

    /// <summary>
    /// A null path marks a bundle from memory; it affects only the bundle's stored path and the
    /// error text.
    /// </summary>
    private static void Load(string? path, Func<Stream> open, AssetBundleCreateRequest request)
    {
        try
        {
            using var archive = new ZipArchive(open(), ZipArchiveMode.Read);
            var manifest = ReadManifest(archive);
            // This early test spares decoding a duplicate, but another load may take the name
            // meanwhile, so TryRegister below decides.
            if (IsNameLoaded(manifest.Name))
            {
                request.Fail($"An asset bundle named '{manifest.Name}' is loaded already.");
                return;
            }
            var textures = new Dictionary<string, Texture>(StringComparer.Ordinal);
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            for (var i = 0; i < manifest.Assets.Count; i++)
            {
                var asset = manifest.Assets[i];
                // Names are unique across both kinds, so a text cannot share a texture's name;
                // case counts, so "Rock" and "rock" differ.
                if (string.IsNullOrEmpty(asset.Name) || textures.ContainsKey(asset.Name) || texts.ContainsKey(asset.Name))
                    throw new InvalidDataException($"resource {i} has no name or a name used before ('{asset.Name}')");
                var bytes = ReadEntry(archive, asset.File);
                switch (asset.Kind)
                {
                    case AssetBundleEntry.TextureKind:
                        // The 1 x 1 size is temporary: LoadImage replaces it with the image's own.
                        var texture = new Texture(1, 1, asset.Name);
                        if (!texture.LoadImage(bytes, out var error)) throw new InvalidDataException($"texture '{asset.Name}' does not decode ({error})");
                        textures[asset.Name] = texture;
                        break;
                    case AssetBundleEntry.TextKind:
                        texts[asset.Name] = System.Text.Encoding.UTF8.GetString(bytes);
                        break;
                    default:
                        throw new InvalidDataException($"resource '{asset.Name}' is of the unknown kind '{asset.Kind}'");
                }
                // The extra 1 keeps progress below 1 until the bundle is registered: three
                // resources report 0.25, 0.5 and 0.75.
                request.Report((i + 1f) / (manifest.Assets.Count + 1f));
            }
            var bundle = new AssetBundle(manifest.Name, path is null ? "" : System.IO.Path.GetFullPath(path), textures, texts);
            if (!TryRegister(bundle))
            {
                request.Fail($"An asset bundle named '{manifest.Name}' is loaded already.");
                return;
            }
            request.Complete(bundle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or JsonException or NotSupportedException or ArgumentException)
        {
            request.Fail($"{(path is null ? "The bundle in memory" : "'" + path + "'")} is not a loadable asset bundle: {e.Message}");
        }
    }

    private static AssetBundleManifest ReadManifest(ZipArchive archive)
    {
        var bytes = ReadEntry(archive, AssetBundleManifest.EntryName, AssetBundleManifest.MaxBytes);
        var manifest = JsonSerializer.Deserialize<AssetBundleManifest>(bytes) ?? throw new InvalidDataException("its manifest is empty");
        if (string.IsNullOrEmpty(manifest.Name)) throw new InvalidDataException("its manifest names no bundle");
        // A manifest without a resource list is accepted and gives an empty bundle.
        manifest.Assets ??= new List<AssetBundleEntry>();
        if (manifest.Assets.Any(a => a is null)) throw new InvalidDataException("its manifest lists an empty resource");
        return manifest;
    }

    private static byte[] ReadEntry(ZipArchive archive, string name, long limit = MaxEntryBytes)
    {
        var entry = archive.GetEntry(name) ?? throw new InvalidDataException($"it has no entry '{name}'");
        // Refuses an entry by its declared length before unpacking anything.
        if (entry.Length > limit) throw new InvalidDataException($"entry '{name}' is larger than {limit} bytes");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        // The declared length can lie: the copy stops at the limit whatever the header said.
        var buffer = new byte[81920];
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
        {
            // Tested before the write, so the copy never outgrows the limit; an entry of exactly
            // the limit passes.
            if (copy.Length + read > limit) throw new InvalidDataException($"entry '{name}' is larger than {limit} bytes");
            copy.Write(buffer, 0, read);
        }
        return copy.ToArray();
    }
}
