using System.Text;

namespace Roadforge.Common;

/// <summary>Turns a record into a byte stream and back. Failures are logged and reported, never thrown.</summary>
public interface ISaveSerializer
{
    /// <summary>Writes the record into the stream and closes it; false when it failed (nothing was written).</summary>
    bool Serialize<T>(T obj, Stream stream, Encoding? encoding = null);

    /// <summary>Reads a record, closing the stream; the default of T when it failed or the stream was empty.</summary>
    T? Deserialize<T>(Stream stream, Encoding? encoding = null);
}
