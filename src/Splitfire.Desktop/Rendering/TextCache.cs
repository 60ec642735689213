using System.Runtime.CompilerServices;
using System.Text;

namespace Splitfire.Desktop.Rendering;

/// <summary>
/// The UTF-8 bytes of each text element, split into lines, rebuilt only when its text changes:
/// raylib's string overloads marshal on every call, which would allocate every frame.
/// </summary>
public sealed class TextCache
{
    private readonly ConditionalWeakTable<object, Entry> _entries = new();

    public sealed class Entry
    {
        public string Text = "";
        public byte[][] Lines = Array.Empty<byte[]>();
        /// <summary>Measured line widths for <see cref="MeasuredSize"/> and <see cref="MeasuredFont"/>.</summary>
        public float[] Widths = Array.Empty<float>();
        public float MeasuredSize = -1;
        public uint MeasuredFont;
    }

    /// <summary>The entry of an owner (a component, or the string itself for overlay texts), rebuilt if the text changed.</summary>
    public Entry Get(object owner, string text)
    {
        var e = _entries.GetValue(owner, static _ => new Entry { Text = null! });
        if (!string.Equals(e.Text, text, StringComparison.Ordinal))
        {
            e.Text = text;
            var lines = text.Split('\n');
            e.Lines = new byte[lines.Length][];
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].TrimEnd('\r');
                var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
                Encoding.UTF8.GetBytes(line, bytes);
                e.Lines[i] = bytes;
            }
            e.Widths = new float[lines.Length];
            e.MeasuredSize = -1;
        }
        return e;
    }
}
