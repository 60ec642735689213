namespace Splitfire.Runtime.Hosting.Replay;

/// <summary>
/// Reads an unpacked recording and stops it at a size: past <c>maxBytes</c> in all, or a line
/// longer than <c>maxLine</c>, it throws <see cref="RecordingTooLargeException"/>. A few kilobytes
/// of gzip can unpack to gigabytes, and a line is read whole.
/// </summary>
internal sealed class BoundedLineStream(Stream inner, long maxBytes, long maxLine, string name) : Stream
{
    private long _total, _line;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = inner.Read(buffer);
        _total += n;
        if (_total > maxBytes)
            throw new RecordingTooLargeException($"{name} unpacks to more than {maxBytes / (1024 * 1024)} MiB; recordings past that are refused");
        var rest = (ReadOnlySpan<byte>)buffer[..n];
        for (var at = rest.IndexOf((byte)'\n'); at >= 0; at = rest.IndexOf((byte)'\n'))
        {
            if (_line + at > maxLine) throw LineTooLong();
            _line = 0;
            rest = rest[(at + 1)..];
        }
        _line += rest.Length;
        if (_line > maxLine) throw LineTooLong();
        return n;
    }

    private RecordingTooLargeException LineTooLong() =>
        new($"{name} has a line of more than {maxLine / (1024 * 1024)} MiB; recordings with such lines are refused");

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => _total; set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}

/// <summary>A recording too large to read (see <see cref="InputRecording.MaxUnpackedBytes"/>).</summary>
public sealed class RecordingTooLargeException(string message) : IOException(message);
