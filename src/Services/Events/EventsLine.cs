using System.Buffers;

namespace Palmstorm.Services.Events;

/// <summary>One encoded line on its way to the events file: the first <see cref="Length"/> bytes of
/// <see cref="Bytes"/>, an array of <see cref="Pool"/> when it has one.</summary>
internal readonly record struct EventsLine(byte[] Bytes, int Length, ArrayPool<byte>? Pool)
{
    public void Return() => Pool?.Return(Bytes);
}
