namespace Vesk.Autoplay;

/// <summary>
/// Watches one obstacle's footprint over time, as a player watches a hazard before running past
/// it: a still one stays where it is; a moving one that repeats (sliders, spinners) is predicted
/// from its own past one period back; until its period shows, it may be anywhere it has been.
/// </summary>
public sealed class ObstacleTrack
{
    public const float SampleInterval = 0.1f;
    const int Capacity = 160;
    const float StillTolerance = 0.05f;
    const float MinPeriod = 0.4f;

    readonly List<(float Time, Footprint Footprint, OrientedBox[] Boxes)> _samples = new();
    Footprint _sweep = Footprint.Empty;
    Footprint _latest = Footprint.Empty;
    OrientedBox[] _latestBoxes = [];
    float _period;
    int _samplesAtFit = -1;

    /// <summary>Everywhere the obstacle has been seen.</summary>
    public Footprint Sweep => _sweep;

    public Footprint Current => _latest;

    /// <summary>The repeat time found in its motion; 0 while unknown or still.</summary>
    public float Period
    {
        get
        {
            FitPeriod();
            return _period;
        }
    }

    public bool IsStill => _samples.Count > 0 && _sweep.Distance(Current) <= StillTolerance;

    /// <summary>Records where it is now; the history keeps one sample per interval.</summary>
    public void Observe(float time, in Footprint footprint, OrientedBox[]? boxes = null)
    {
        _latest = footprint;
        _latestBoxes = boxes ?? [];
        _sweep = _sweep.Union(footprint);
        if (_samples.Count > 0 && time < _samples[^1].Time + SampleInterval * 0.999f) return;
        _samples.Add((time, footprint, _latestBoxes));
        if (_samples.Count > Capacity) _samples.RemoveAt(0);
    }

    /// <summary>
    /// Its outline <paramref name="ahead"/> seconds from now: as it is when still, as it was one or
    /// more periods back when it repeats; null while where it will be is not known.
    /// </summary>
    public OrientedBox[]? BoxesAt(float ahead)
    {
        if (_samples.Count == 0) return null;
        if (IsStill) return _latestBoxes;
        FitPeriod();
        if (_period <= 0f) return null;
        float now = _samples[^1].Time;
        float time = now + ahead;
        if (time > now) time -= MathF.Ceiling((time - now) / _period) * _period;
        int i = Nearest(time);
        return i < 0 ? null : _samples[i].Boxes;
    }

    /// <summary>Everywhere it may be between <paramref name="from"/> and <paramref name="to"/> seconds from now.</summary>
    public Footprint Predict(float from, float to)
    {
        if (_samples.Count == 0) return Footprint.Empty;
        if (IsStill) return Current;
        FitPeriod();
        if (_period <= 0f) return _sweep;
        float now = _samples[^1].Time;
        var union = Footprint.Empty;
        for (float t = from; ; t += SampleInterval * 0.5f)
        {
            float dt = MathF.Min(t, to);
            union = union.Union(At(now + dt, now));
            if (t >= to) break;
        }
        return union;
    }

    // The footprint one or more periods before the future time, from the samples nearest it.
    Footprint At(float time, float now)
    {
        float back = time;
        if (back > now) back -= MathF.Ceiling((back - now) / _period) * _period;
        int i = Nearest(back);
        return i < 0 ? _sweep : _samples[i].Footprint;
    }

    int Nearest(float time)
    {
        int lo = 0, hi = _samples.Count - 1;
        if (time < _samples[0].Time - SampleInterval) return -1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_samples[mid].Time < time) lo = mid + 1;
            else hi = mid;
        }
        if (lo > 0 && time - _samples[lo - 1].Time < _samples[lo].Time - time) lo--;
        return lo;
    }

    // The shortest lag at which the recorded motion matches itself; refitted as samples come in.
    void FitPeriod()
    {
        if (_samplesAtFit == _samples.Count) return;
        _samplesAtFit = _samples.Count;
        _period = 0f;
        int n = _samples.Count;
        float span = MathF.Max(_sweep.LateralMax - _sweep.LateralMin, _sweep.AlongMax - _sweep.AlongMin);
        float tolerance = MathF.Max(0.15f, 0.06f * span);
        int minLag = (int)MathF.Ceiling(MinPeriod / SampleInterval);
        for (int lag = minLag; lag <= n / 2 + 1 && lag < n; lag++)
        {
            float worst = 0f;
            for (int i = lag; i < n && worst <= tolerance; i++)
                worst = MathF.Max(worst, _samples[i].Footprint.Distance(_samples[i - lag].Footprint));
            // Needs at least a period and a half seen, so the match is not a coincidence.
            if (worst <= tolerance && n - lag >= lag / 2 + 2)
            {
                _period = _samples[^1].Time - _samples[n - 1 - lag].Time;
                return;
            }
        }
    }
}
