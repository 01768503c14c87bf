using System.Runtime.InteropServices;
using Raylib_cs;

namespace Herdline.Desktop.Audio;

/// <summary>
/// A voice that plays its clip round and round through a stream fed a little ahead, so the clip's
/// end runs straight on into its start: no gap and no click where a restarted sound would leave one.
/// </summary>
internal sealed unsafe class LoopStream : IDisposable
{
    /// <summary>Frames per part of the stream's double buffer: about 0.1 s, more than a slow frame.</summary>
    const int Frames = 4096;

    readonly short[] _samples;
    readonly short* _buffer;
    AudioStream _stream;
    int _at;
    bool _playing, _paused;

    public LoopStream(short[] samples)
    {
        _samples = samples;
        Raylib.SetAudioStreamBufferSizeDefault(Frames);
        _stream = Raylib.LoadAudioStream(SoundOutput.SampleRate, 16, 1);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        _buffer = (short*)NativeMemory.Alloc(Frames, sizeof(short));
    }

    public bool IsValid => Raylib.IsAudioStreamValid(_stream);
    public bool IsPlaying => _playing;

    public void Play(float volume, float pitch)
    {
        if (_playing) Raylib.StopAudioStream(_stream);
        Raylib.SetAudioStreamVolume(_stream, volume);
        Raylib.SetAudioStreamPitch(_stream, pitch);
        _at = 0;
        _playing = true;
        _paused = false;
        Raylib.PlayAudioStream(_stream);
        Feed();
    }

    /// <summary>Refills whichever halves of the buffer have been played; once a frame.</summary>
    public void Feed()
    {
        if (!_playing || _paused || _samples.Length == 0) return;
        for (int parts = 0; parts < 2 && Raylib.IsAudioStreamProcessed(_stream); parts++)
        {
            for (int i = 0; i < Frames; i++)
            {
                _buffer[i] = _samples[_at];
                if (++_at == _samples.Length) _at = 0;
            }
            Raylib.UpdateAudioStream(_stream, _buffer, Frames);
        }
    }

    public void Stop()
    {
        _playing = false;
        Raylib.StopAudioStream(_stream);
    }

    public void Pause()
    {
        _paused = true;
        Raylib.PauseAudioStream(_stream);
    }

    public void Resume()
    {
        _paused = false;
        Raylib.ResumeAudioStream(_stream);
    }

    public void SetVolume(float volume) => Raylib.SetAudioStreamVolume(_stream, volume);

    public void Dispose()
    {
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        NativeMemory.Free(_buffer);
    }
}
