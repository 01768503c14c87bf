namespace Engine.Audio;

/// <summary>
/// Oscillator shapes. Noise is white, or held for one period of the layer's frequency (lower
/// frequencies give a coarser crunch).
/// </summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }
