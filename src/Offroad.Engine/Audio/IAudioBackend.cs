namespace Offroad.Engine.Audio;

/// <summary>Where sound really goes: the desktop host plays it, the headless host discards it.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source);
    void Stop(AudioSource source);
    void Update(AudioSource source);
}
