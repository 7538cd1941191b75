using System.Runtime.Serialization.Formatters.Binary;

namespace Deadstack.Game.Tests.Save;

/// <summary>
/// The platform's binary formatter, from the test-only compatibility package: the independent
/// implementation the store's bytes are checked against. The game itself never uses it.
/// </summary>
internal static class ReferenceFormatter
{
#pragma warning disable SYSLIB0011 // obsolete and unsafe for untrusted data; here it only reads our own test bytes
    public static byte[] Bytes(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Read(byte[] bytes) => new BinaryFormatter().Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011
}
