using System.Collections;
using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>Asks the store to show its rating dialog. Never blocks: the flow runs on the routine runner, and
/// its failures only go to the log.</summary>
public static class InAppReviewManager
{
    public static void ShowInAppReview() => CoroutineHelper.Run(ReviewFlow());

    /// <summary>Asks unless <paramref name="askedInThisRun"/> is set, and sets it first. Given a flag that is never
    /// stored, the store is asked at most once per app run.</summary>
    /// <returns>Whether it asked.</returns>
    public static bool ShowInAppReviewOnce(ref bool askedInThisRun)
    {
        if (askedInThisRun) return false;
        askedInThisRun = true;
        ShowInAppReview();
        return true;
    }

    static IEnumerator ReviewFlow()
    {
        var store = Platform.StoreReview;
        var request = store.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        if (request.Error != StoreReviewError.NoError)
        {
            Logger.Error("Failed to request In App Review, reason:" + request.Error);
            yield break;
        }
        var launch = store.LaunchReviewFlow(request.ReviewInfo);
        while (!launch.IsDone) yield return null;
        if (launch.Error != StoreReviewError.NoError) Logger.Error("Failed to launch In App Review, reason:" + launch.Error);
    }
}
