using System.Text;

namespace Driftwell.Device.Java;

/// <summary>The desktop "java.io.Reader": characters over a text reader.</summary>
[JavaClass("java.io.Reader")]
public class JavaReader
{
    private TextReader? _text;
    private readonly Action? _onClose;

    protected JavaReader(TextReader text, Action? onClose = null)
    {
        _text = text;
        _onClose = onClose;
    }

    internal TextReader Text => _text ?? throw new JavaException("java.io.IOException", "Stream closed");

    /// <summary>The next character, or -1 at the end.</summary>
    [JavaMethod("read")]
    public int Read() => JavaInputStream.Guard(() => Text.Read());

    /// <summary>Closes the reader and what it reads from.</summary>
    [JavaMethod("close")]
    public void Close()
    {
        if (_text is null) return;
        _text.Dispose();
        _text = null;
        _onClose?.Invoke();
    }

    /// <summary>Java's readers decode without skipping a byte-order mark; so does this one.</summary>
    protected static TextReader Decode(Stream stream) =>
        new StreamReader(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false), detectEncodingFromByteOrderMarks: false, bufferSize: 4096, leaveOpen: true);
}
