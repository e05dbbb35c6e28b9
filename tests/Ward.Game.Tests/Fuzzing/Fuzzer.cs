using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Ward.Game.Tests.Fuzzing;

/// <summary>
/// Deterministic fuzzing for the readers of outside data: each run draws its inputs from a fixed seed,
/// part random bytes, most of them mutations of valid samples (bit flips, interesting bytes, tokens of
/// the format, cut, repeated and spliced pieces; for JSON also replaced, dropped and renamed members).
/// A failing input is reported with its seed and iteration so that it can be replayed.
/// <para>
/// The suite runs <c>ciIterations</c> per target. A longer run sets <c>WARD_FUZZ_ITERATIONS</c> (and
/// <c>WARD_FUZZ_SEED</c> to explore other inputs): see RELIABILITY.md.
/// </para>
/// </summary>
internal sealed class Fuzzer
{
    /// <summary>Largest input in bytes; repeated pieces stop growing there.</summary>
    public const int MaxLength = 96 * 1024;

    private static readonly byte[] InterestingBytes =
        [0, 1, 0x7F, 0x80, 0xFF, 0xC0, 0xE2, 0xEF, 0xBB, 0xBF, (byte)'"', (byte)'\\', (byte)'{', (byte)'}', (byte)'[', (byte)']',
         (byte)',', (byte)':', (byte)'<', (byte)'>', (byte)'&', (byte)';', (byte)'=', (byte)'/', (byte)'-', (byte)'.', (byte)'e',
         (byte)'0', (byte)'9', (byte)' ', (byte)'\n', (byte)'\t'];

    private readonly Random random;
    private readonly byte[][] samples;
    private readonly byte[][] tokens;
    private readonly bool json;

    /// <param name="seed">The target's fixed seed (WARD_FUZZ_SEED is added).</param>
    /// <param name="samples">Valid inputs to mutate.</param>
    /// <param name="tokens">Pieces of the format that random bytes rarely make ("null", "&lt;!DOCTYPE", ...).</param>
    /// <param name="json">The samples are JSON: also mutate them as trees.</param>
    public Fuzzer(int seed, IEnumerable<string> samples, IEnumerable<string>? tokens = null, bool json = false)
    {
        Seed = seed + EnvInt("WARD_FUZZ_SEED", 0);
        random = new Random(Seed);
        this.samples = [.. samples.Select(Encoding.UTF8.GetBytes)];
        this.tokens = [.. (tokens ?? []).Select(Encoding.UTF8.GetBytes)];
        this.json = json;
    }

    public int Seed { get; }

    /// <summary>How many inputs a target tries: <paramref name="ciIterations"/>, or WARD_FUZZ_ITERATIONS when set.</summary>
    public static int Iterations(int ciIterations) => EnvInt("WARD_FUZZ_ITERATIONS", ciIterations);

    /// <summary>
    /// Feeds <paramref name="iterations"/> texts to <paramref name="property"/>, which throws (an assertion
    /// or the reader's own exception) when the property fails; the failure names the input.
    /// </summary>
    public void Run(int iterations, Action<string> property)
    {
        for (var i = 0; i < iterations; i++)
        {
            var text = NextText();
            try { property(text); }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException(
                    $"Fuzz input failed (seed {Seed}, iteration {i}, {text.Length} chars): {e.GetType().Name}: {e.Message}\n"
                    + $"input (Base64 of UTF-16LE): {Convert.ToBase64String(Encoding.Unicode.GetBytes(text[..Math.Min(text.Length, 4096)]))}\n{e}");
            }
        }
    }

    /// <summary>The next input as text: the bytes read as UTF-8 (invalid sequences replaced), now and then as Latin-1 or with a lone surrogate.</summary>
    public string NextText()
    {
        var bytes = NextBytes();
        var roll = random.Next(20);
        if (roll == 0) return Encoding.Latin1.GetString(bytes);
        var text = Encoding.UTF8.GetString(bytes);
        if (roll == 1 && text.Length > 0) text = text.Insert(random.Next(text.Length), "\uD800");
        return text;
    }

    /// <summary>The next input: one time in eight random bytes, else one to six mutations stacked on a sample.</summary>
    public byte[] NextBytes()
    {
        if (samples.Length == 0 || random.Next(8) == 0) return RandomBytes(random.Next(0, 256));
        var data = samples[random.Next(samples.Length)];
        if (json && random.Next(3) == 0 && MutateTree(data) is { } tree) data = tree;
        var list = new List<byte>(data);
        var n = 1 + random.Next(6);
        for (var i = 0; i < n; i++) MutateBytes(list);
        if (list.Count > MaxLength) list.RemoveRange(MaxLength, list.Count - MaxLength);
        return [.. list];
    }

    private byte[] RandomBytes(int length)
    {
        var bytes = new byte[length];
        random.NextBytes(bytes);
        return bytes;
    }

    private void MutateBytes(List<byte> data)
    {
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (random.Next(tokens.Length > 0 ? 10 : 9))
        {
            case 0 when data.Count > 0: data[at] ^= (byte)(1 << random.Next(8)); break;
            case 1 when data.Count > 0: data[at] = InterestingBytes[random.Next(InterestingBytes.Length)]; break;
            case 2: data.Insert(at, InterestingBytes[random.Next(InterestingBytes.Length)]); break;
            case 3 when data.Count > 0: data.RemoveRange(at, Math.Min(data.Count - at, 1 + random.Next(32))); break;
            case 4 when data.Count > 0: data.RemoveRange(at, data.Count - at); break; // truncation
            case 5 when data.Count > 0:
                {
                    // A piece repeated: deep nesting, long runs, huge texts.
                    var length = Math.Min(data.Count - at, 1 + random.Next(16));
                    var piece = data.GetRange(at, length);
                    var times = random.Next(4) == 0 ? 1 + random.Next(2000) : 1 + random.Next(4);
                    for (var t = 0; t < times && data.Count + length <= MaxLength; t++) data.InsertRange(at, piece);
                    break;
                }
            case 6 when samples.Length > 0:
                {
                    // Splice: the tail of another sample from a random point.
                    var other = samples[random.Next(samples.Length)];
                    var from = other.Length == 0 ? 0 : random.Next(other.Length);
                    data.RemoveRange(at, data.Count - at);
                    data.AddRange(other.AsSpan(from).ToArray());
                    break;
                }
            case 7: data.InsertRange(at, RandomBytes(1 + random.Next(8))); break;
            case 8 when data.Count > 1:
                {
                    var other = random.Next(data.Count);
                    (data[at], data[other]) = (data[other], data[at]);
                    break;
                }
            case 9: data.InsertRange(at, tokens[random.Next(tokens.Length)]); break;
            default: data.Insert(at, (byte)random.Next(256)); break;
        }
    }

    /// <summary>A tree mutation of a JSON sample: one node replaced by another kind of value, dropped, duplicated or renamed.</summary>
    private byte[]? MutateTree(byte[] sample)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(sample, documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (System.Text.Json.JsonException) { return null; }
        if (root is null) return null;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var rounds = 1 + random.Next(4);
        for (var r = 0; r < rounds; r++)
        {
            var node = nodes[random.Next(nodes.Count)];
            if (node.Parent is not { } parent) continue;
            switch (random.Next(5))
            {
                case 0: Replace(parent, node, RandomValue()); break;
                case 1: Remove(parent, node); break;
                case 2 when parent is JsonArray array: array.Add(node.DeepClone()); break;
                case 3 when parent is JsonObject obj:
                    {
                        var name = node.GetPropertyName();
                        obj.Remove(name);
                        obj[random.Next(2) == 0 ? name.ToUpperInvariant() : name + "x"] = node;
                        break;
                    }
                default:
                    // A value taken from elsewhere in the tree: a field of the wrong kind that still looks real.
                    Replace(parent, node, nodes[random.Next(nodes.Count)].DeepClone());
                    break;
            }
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    private JsonNode? RandomValue() => random.Next(12) switch
    {
        0 => null,
        1 => JsonValue.Create(random.Next(2) == 0),
        2 => JsonValue.Create(random.Next(-3, 4)),
        3 => JsonValue.Create(int.MaxValue),
        4 => JsonValue.Create(-1e300),
        5 => JsonValue.Create(random.NextDouble() * 1000 - 500),
        6 => JsonValue.Create(""),
        7 => JsonValue.Create("NaN"),
        8 => JsonValue.Create(new string('x', random.Next(1, 5000))),
        9 => new JsonArray(),
        10 => new JsonObject { ["ref"] = "nowhere" },
        _ => JsonValue.Create(random.Next(1000).ToString(CultureInfo.InvariantCulture)),
    };

    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        switch (node)
        {
            case JsonObject obj: foreach (var (_, child) in obj) if (child is not null) Collect(child, into); break;
            case JsonArray array: foreach (var child in array) if (child is not null) Collect(child, into); break;
        }
    }

    private static void Replace(JsonNode parent, JsonNode node, JsonNode? value)
    {
        if (value?.Parent is not null) value = value.DeepClone();
        if (parent is JsonObject obj && node.Parent == obj) obj[node.GetPropertyName()] = value;
        else if (parent is JsonArray array && node.Parent == array) array[node.GetElementIndex()] = value;
    }

    private static void Remove(JsonNode parent, JsonNode node)
    {
        if (parent is JsonObject obj && node.Parent == obj) obj.Remove(node.GetPropertyName());
        else if (parent is JsonArray array && node.Parent == array) array.RemoveAt(node.GetElementIndex());
    }

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : fallback;
}
