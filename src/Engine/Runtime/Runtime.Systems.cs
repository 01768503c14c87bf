namespace Engine;

public sealed partial class Runtime
{
    enum SystemPhase { BeforeFixedStep, FixedStep, EarlyFrame, Frame, LateFrame, EndFrame, Shutdown }

    /// <summary>Calls one phase of every system in order; an exception is logged and the others still run. Nothing is allocated per call.</summary>
    void RunSystems(SystemPhase phase)
    {
        // The list is replaced, never changed, when a system is added, so this one stays as it was.
        var systems = _systems;
        for (int i = 0; i < systems.Count; i++)
        {
            var s = systems[i];
            try
            {
                switch (phase)
                {
                    case SystemPhase.BeforeFixedStep: s.BeforeFixedStep(FixedDeltaTime); break;
                    case SystemPhase.FixedStep: s.FixedStep(FixedDeltaTime); break;
                    case SystemPhase.EarlyFrame: s.EarlyFrame(); break;
                    case SystemPhase.Frame: s.Frame(); break;
                    case SystemPhase.LateFrame: s.LateFrame(); break;
                    case SystemPhase.EndFrame: s.EndFrame(); break;
                    default: s.Shutdown(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }
}
