/*
 * Discards each call; AudioSystem.Tick still advances and ends the sounds.
 */
namespace Offroad.Engine.Audio;

public sealed class SilentAudio : IAudioBackend
{
    public void Play(AudioSource source) { }
    public void Stop(AudioSource source) { }
    public void Update(AudioSource source) { }
}
