/*
 * Reads a level file's JSON into a tree whose nodes keep their byte offsets, so errors can name a
 * line and column. JsonSource.Parse walks the bytes with ReadValue, which calls itself for nested
 * values. Code that later finds a bad value passes its node to Error, which turns the offset into
 * a position and returns a LevelMapException for the caller to throw.
 */
using System.Text;
using System.Text.Json;

namespace Deadwall;

/// <summary>A bad level file: where and what.</summary>
public sealed class LevelMapException : Exception
{
    public string FileName { get; }
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }

    public LevelMapException(string fileName, int line, int column, string problem)
        : base($"{fileName}:{line}:{column}: {problem}")
    {
        FileName = fileName;
        Line = line;
        Column = column;
        Problem = problem;
    }
}

/// <summary>
/// A JSON value that remembers where it stood in its file, so that the map loader can point
/// at the offending line and column. System.Text.Json's document model keeps no positions.
/// </summary>
internal sealed class JsonTree
{
    public JsonValueKind Kind;
    public string? Text;                 // strings (unescaped)
    public bool Escaped;                 // the raw string held escape sequences
    public double Number;
    public bool Bool;
    public List<KeyValuePair<string, JsonTree>>? Properties;
    public List<JsonTree>? Items;
    public int Offset;                   // byte offset of the token in the file
    /// <summary>
    /// Stays -1 for the root and for array items, so check it before passing it to Error.
    /// </summary>
    public int KeyOffset = -1;           // byte offset of the property name, when it is a member

    /// <summary>
    /// Gives null for a missing key and for a node that is not an object. A key whose value is JSON
    /// null still returns a node, with Kind Null.
    /// </summary>
    public JsonTree? this[string key]
    {
        get
        {
            if (Properties == null) return null;
            foreach (var kv in Properties) if (kv.Key == key) return kv.Value;
            return null;
        }
    }
}

/// <summary>Parses bytes into a <see cref="JsonTree"/> and turns byte offsets into lines and columns.</summary>
internal sealed class JsonSource
{
    readonly byte[] bytes;
    readonly List<int> lineStarts = new() { 0 };
    public readonly string FileName;

    /// <summary>
    /// Keeps the array itself, not a copy, and records line starts once, so the bytes must not
    /// change afterwards. For "{\n}" the starts are 0 and 2.
    /// </summary>
    public JsonSource(string fileName, byte[] bytes)
    {
        FileName = fileName;
        this.bytes = bytes;
        for (int i = 0; i < bytes.Length; i++) if (bytes[i] == (byte)'\n') lineStarts.Add(i + 1);
    }

    /// <summary>1-based line and column (in characters) of a byte offset.</summary>
    public (int line, int column) Position(int offset)
    {
        int line = lineStarts.BinarySearch(offset);
        // When the offset is not itself a line start, the search returns the complement of the
        // next larger entry. With starts 0, 2, 9 and offset 5 that entry is index 2, so the line
        // is index 1, reported as 2.
        if (line < 0) line = ~line - 1;
        int col = 1;
        // UTF-8 continuation bytes are skipped, so a two-byte "é" moves the column by one.
        for (int i = lineStarts[line]; i < offset && i < bytes.Length; i++)
            if ((bytes[i] & 0xC0) != 0x80) col++;
        return (line + 1, col);
    }

    public LevelMapException Error(int offset, string problem)
    {
        var (line, col) = Position(offset);
        return new LevelMapException(FileName, line, col, problem);
    }

    public LevelMapException Error(JsonTree node, string problem) => Error(node.Offset, problem);

    public JsonTree Parse()
    {
        var span = bytes.AsSpan();
        // The reader gets the bytes after the byte order mark, so its offsets run 3 short when
        // there is one; bom is added back wherever an offset is stored or reported.
        int bom = span.StartsWith(Encoding.UTF8.Preamble) ? 3 : 0;
        var reader = new Utf8JsonReader(span[bom..], new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        // Only JsonException is translated below; the LevelMapExceptions thrown inside already
        // carry a position and pass through.
        try
        {
            if (!reader.Read()) throw Error(0, "the file is empty");
            var root = ReadValue(ref reader, bom);
            if (reader.Read()) throw Error((int)reader.TokenStartIndex + bom, "unexpected content after the top-level object");
            return root;
        }
        catch (JsonException e)
        {
            // The reader counts lines and bytes from zero, hence the added 1. The column here is
            // in bytes, not characters.
            int line = (int)(e.LineNumber ?? 0) + 1;
            int col = (int)(e.BytePositionInLine ?? 0) + 1;
            string msg = e.Message;
            // Cuts the position that the library appends to its message, since the new exception
            // states it in front.
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) msg = msg[..cut];
            throw new LevelMapException(FileName, line, col, "malformed JSON: " + msg.TrimEnd('.', ' '));
        }
    }

    /// <summary>
    /// Expects the reader on a value's first token and leaves it on the last one. The reader is a
    /// struct, so it goes by ref to let nested calls advance the same position. Its default depth
    /// limit of 64 also bounds the recursion.
    /// </summary>
    JsonTree ReadValue(ref Utf8JsonReader r, int bom)
    {
        var node = new JsonTree { Offset = (int)r.TokenStartIndex + bom };
        switch (r.TokenType)
        {
            case JsonTokenType.StartObject:
                node.Kind = JsonValueKind.Object;
                node.Properties = new();
                while (r.Read() && r.TokenType != JsonTokenType.EndObject)
                {
                    int keyOffset = (int)r.TokenStartIndex + bom;
                    string key = r.GetString()!;
                    if (node[key] != null) throw Error(keyOffset, $"duplicate key \"{key}\"");
                    r.Read();
                    var value = ReadValue(ref r, bom);
                    value.KeyOffset = keyOffset;
                    node.Properties.Add(new(key, value));
                }
                break;
            case JsonTokenType.StartArray:
                node.Kind = JsonValueKind.Array;
                node.Items = new();
                while (r.Read() && r.TokenType != JsonTokenType.EndArray) node.Items.Add(ReadValue(ref r, bom));
                break;
            case JsonTokenType.String:
                node.Kind = JsonValueKind.String;
                node.Escaped = r.ValueIsEscaped;
                node.Text = r.GetString();
                break;
            case JsonTokenType.Number:
                node.Kind = JsonValueKind.Number;
                // All numbers become doubles, so integers beyond 2^53 may lose exactness.
                node.Number = r.GetDouble();
                break;
            case JsonTokenType.True:
            case JsonTokenType.False:
                node.Kind = r.TokenType == JsonTokenType.True ? JsonValueKind.True : JsonValueKind.False;
                node.Bool = r.TokenType == JsonTokenType.True;
                break;
            case JsonTokenType.Null:
                node.Kind = JsonValueKind.Null;
                break;
            default:
                throw Error(node.Offset, $"unexpected {r.TokenType}");
        }
        return node;
    }
}
