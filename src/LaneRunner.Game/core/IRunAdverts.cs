namespace LaneRunner.Game.Core;

/// <summary>What the death flow asks of the ads manager, which lives above it: whether another chance can be offered, and the counted interstitial.</summary>
public interface IRunAdverts
{
    bool IsReadyRewardExtralife();
    void MostrarInterstitialCadaVariasVeces();
}
