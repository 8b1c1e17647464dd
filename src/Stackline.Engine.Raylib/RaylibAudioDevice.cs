/*
 * Plays clips on numbered voices. CreateVoice hands out an index; Play loads a clip's sound on
 * first use, keeps it in the clip's HostHandle for other voices to share, and starts this voice's
 * own alias of it, on which Stop and SetGain then act. Update must run regularly, as RaylibHost's
 * Run loop does each frame, because looping works by restarting finished sounds there.
 */
using Raylib_cs;

namespace Stackline.Engine.RaylibHost;

/// <summary>Raylib audio: each voice plays its own alias of a clip's sound, so two sources never cut each other.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly ILog _log;
    private readonly List<Voice> _voices = [];
    private readonly List<Sound> _loaded = [];

    public RaylibAudioDevice(ILog log)
    {
        _log = log;
    }

    public int CreateVoice()
    {
        _voices.Add(new Voice());
        // The index stays valid because voices are not removed from the list.
        return _voices.Count - 1;
    }

    public void Play(int voice, AudioClip clip, bool loop)
    {
        var v = _voices[voice];
        // Must come before Current is replaced, or the old alias would play on out of Stop's
        // reach.
        Stop(voice);
        if (clip.HostHandle is not Sound sound)
        {
            sound = Raylib.LoadSound(clip.Path);
            if (sound.FrameCount == 0)
            {
                _log.Error($"Sound failed to load: {clip.Path}");
            }
            else
            {
                _loaded.Add(sound);
            }

            // A failed sound is kept too, so a clip's load is tried and logged once and later
            // plays return early.
            clip.HostHandle = sound;
        }

        if (sound.FrameCount == 0)
        {
            return;
        }

        if (!v.Aliases.TryGetValue(clip, out var alias))
        {
            alias = Raylib.LoadSoundAlias(sound);
            v.Aliases[clip] = alias;
        }

        v.Current = alias;
        v.Loop = loop;
        // An alias has its own volume, so a gain set while another clip or none was current is
        // applied here.
        Raylib.SetSoundVolume(alias, v.Gain);
        Raylib.PlaySound(alias);
    }

    public void Stop(int voice)
    {
        var v = _voices[voice];
        if (v.Current is { } s)
        {
            Raylib.StopSound(s);
        }

        v.Current = null;
    }

    public void SetGain(int voice, float gain)
    {
        var v = _voices[voice];
        v.Gain = gain;
        if (v.Current is { } s)
        {
            Raylib.SetSoundVolume(s, gain);
        }
    }

    public void Update()
    {
        foreach (var v in _voices)
        {
            // Stop clears Current, so a stopped loop is not restarted even though Loop stays true.
            if (v.Loop && v.Current is { } s && !Raylib.IsSoundPlaying(s))
            {
                Raylib.PlaySound(s);
            }
        }
    }

    public void Dispose()
    {
        // Aliases share their sound's sample data, so they are unloaded before it; RaylibHost
        // closes the audio device only after this.
        foreach (var v in _voices)
        {
            foreach (var alias in v.Aliases.Values)
            {
                Raylib.UnloadSoundAlias(alias);
            }
        }

        foreach (var s in _loaded)
        {
            Raylib.UnloadSound(s);
        }
    }

    private sealed class Voice
    {
        public Dictionary<AudioClip, Sound> Aliases { get; } = [];

        public Sound? Current { get; set; }

        public bool Loop { get; set; }

        public float Gain { get; set; } = 1f;
    }
}
