namespace Palmstorm.Services.Haptics;

/// <summary>The haptics device.</summary>
public interface IHapticsService
{
    void Play(HapticTypes type);
}
