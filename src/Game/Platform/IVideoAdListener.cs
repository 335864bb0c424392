namespace KelvoChase.Game.Platform;

/// <summary>What the video ad service tells its listener, always on the main thread.</summary>
public interface IVideoAdListener
{
    /// <summary>A placement has a video ready to show.</summary>
    void OnAdsReady(string placementId);

    void OnAdsDidError(string message);

    void OnAdsDidStart(string placementId);

    /// <summary>A shown video has ended, and the advertisement has left the screen.</summary>
    void OnAdsDidFinish(string placementId, ShowResult result);
}
