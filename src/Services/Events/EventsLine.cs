using System.Buffers;

namespace Palmstorm.Services.Events;

/// <summary>One encoded line on its way to the events file: the first <see cref="Length"/> bytes of
/// <see cref="Bytes"/>, an array from the shared pool unless <see cref="Pooled"/> is false.</summary>
internal readonly record struct EventsLine(byte[] Bytes, int Length, bool Pooled)
{
    public void Return()
    {
        if (Pooled)
            ArrayPool<byte>.Shared.Return(Bytes);
    }
}
