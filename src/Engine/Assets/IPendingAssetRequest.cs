/*
 * Lets callers set a keyed request's frame count and finish or abandon it.
 */
namespace KelvoChase.Engine.Assets;

internal interface IPendingAssetRequest
{
    string Key { get; }

    int FramesLeft { get; set; }

    void Finish(bool fail);

    void Abandon();
}
