namespace Palmstorm.Engine.Audio;

/// <summary>A device's opaque name for one source's voice; the default value names nothing.</summary>
public readonly record struct AudioHandle(int Id)
{
    public bool IsValid => Id != 0;
}
