namespace Engine.Input;

/// <summary>
/// Input made by code, for tests and the autoplayer: hold and release buttons, keys and fingers,
/// then <see cref="Next"/> gives the raw state of the coming frame. Attached to a headless host it
/// feeds itself before every frame. Positions are pixels with y from the bottom.
/// </summary>
public sealed class ScriptedInput
{
    readonly List<RawTouch> _touches = new();
    readonly HashSet<Key> _keys = new();
    readonly HashSet<Key> _tappedKeys = new();
    readonly HashSet<int> _cancelled = new();
    // The last frame's arrays, given again while nothing changed: a held finger costs nothing per frame.
    RawTouch[] _lastTouches = [];
    Key[] _lastKeys = [];
    bool _touchesChanged, _keysChanged;
    Action<HeadlessHost>? _feeder;

    public Vec2 MousePosition { get; set; }
    public MouseButtons MouseButtons { get; set; }
    public PadState Pad { get; set; }

    /// <summary>Feeds this script into the host before each of its frames.</summary>
    public ScriptedInput AttachTo(HeadlessHost host)
    {
        _feeder ??= _ => Input.Feed(Next());
        host.BeforeFrame += _feeder;
        return this;
    }

    public void DetachFrom(HeadlessHost host)
    {
        if (_feeder is not null) host.BeforeFrame -= _feeder;
    }

    public void MoveMouse(Vec2 position) => MousePosition = position;

    public void PressMouse(MouseButtons buttons = MouseButtons.Left) => MouseButtons |= buttons;

    public void PressMouse(Vec2 position, MouseButtons buttons = MouseButtons.Left)
    {
        MousePosition = position;
        MouseButtons |= buttons;
    }

    public void ReleaseMouse(MouseButtons buttons = MouseButtons.Left) => MouseButtons &= ~buttons;

    public void TouchDown(int id, Vec2 position)
    {
        int i = _touches.FindIndex(t => t.Id == id);
        if (i >= 0) _touches[i] = new RawTouch(id, position);
        else _touches.Add(new RawTouch(id, position));
        _touchesChanged = true;
    }

    public void MoveTouch(int id, Vec2 position) => TouchDown(id, position);

    public void TouchUp(int id)
    {
        _touches.RemoveAll(t => t.Id == id);
        _touchesChanged = true;
    }

    /// <summary>The platform takes the finger away: the next frame reports it cancelled, then it is gone.</summary>
    public void CancelTouch(int id)
    {
        if (_touches.Exists(t => t.Id == id)) _cancelled.Add(id);
    }

    public void HoldKey(Key key) => _keysChanged |= _keys.Add(key);

    public void ReleaseKey(Key key) => _keysChanged |= _keys.Remove(key);

    /// <summary>Held for the next frame only.</summary>
    public void TapKey(Key key) => _tappedKeys.Add(key);

    /// <summary>The raw state of the coming frame; one-frame taps and cancellations are used up.</summary>
    public RawInput Next()
    {
        var touches = _lastTouches;
        if (_touchesChanged || _cancelled.Count > 0)
        {
            touches = _touches.Count == 0 ? [] : new RawTouch[_touches.Count];
            for (int i = 0; i < touches.Length; i++)
                touches[i] = _cancelled.Contains(_touches[i].Id) ? _touches[i] with { Canceled = true } : _touches[i];
            // A cancelled finger shows once more, then it is gone: the next frame differs again.
            _touchesChanged = _cancelled.Count > 0;
            if (_cancelled.Count > 0) _touches.RemoveAll(t => _cancelled.Contains(t.Id));
            _cancelled.Clear();
            _lastTouches = touches;
        }
        var keys = _lastKeys;
        if (_keysChanged || _tappedKeys.Count > 0)
        {
            // The held keys, then the taps not among them: the order a union gives.
            var list = new List<Key>(_keys);
            foreach (var key in _tappedKeys)
                if (!_keys.Contains(key)) list.Add(key);
            keys = list.Count == 0 ? [] : list.ToArray();
            _keysChanged = _tappedKeys.Count > 0;
            _tappedKeys.Clear();
            _lastKeys = keys;
        }
        return new RawInput { MousePosition = MousePosition, MouseButtons = MouseButtons, Touches = touches, KeysDown = keys, Pad = Pad };
    }
}
