using Engine;
using Engine.Diagnostics;

namespace Roadforge.Common;

/// <summary>Asks the store to show its rating dialog. Never blocks and never throws: failures go to the log.</summary>
public static class InAppReviewManager
{
    public static void ShowInAppReview()
    {
        try
        {
            Platform.StoreReview.RequestReview();
        }
        // The review is a courtesy: whatever the store service fails with must not reach the game.
        catch (Exception ex)
        {
            Logger.Error("Failed to request In App Review, reason:" + ex.GetType().Name);
        }
    }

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
}
