using System.Collections;
using Engine;
using Vesk.Scripts.Helpers;

namespace Vesk;

/// <summary>Start-up scene: starts the services, waits a bounded real time for them, then loads the game scene.</summary>
[ContentType]
public sealed class Boostrap : Component
{
    public const int GameSceneIndex = 1;
    const int MaxTests = 8;
    const float WaitSeconds = 0.3f;

    protected override void Start() => StartRoutine(WaitForServices());

    IEnumerator WaitForServices()
    {
        AnalyticsService.Initialize();
        SocialService.Initialize();
        int i = 0;
        while (true)
        {
            if (SocialService.IsInitialized && PublisherService.Instance.IsInitialized) break;
            yield return BetterWaitForSeconds.WaitRealtime(WaitSeconds);
            i++;
            if (i >= MaxTests) break;
        }
        Runtime.Current.SceneManager.LoadScene(GameSceneIndex);
    }
}
