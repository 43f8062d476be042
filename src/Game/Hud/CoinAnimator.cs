using System.Collections;
using Palmstorm.Engine.Objects;
using Palmstorm.Engine.Time;
using Palmstorm.Engine.Tweening;
using Palmstorm.Game.Core;
using Palmstorm.Game.LevelEnd;

namespace Palmstorm.Game.Hud;

/// <summary>
/// Flies pooled coins from one transform to another, one after the other, when a reward is paid. The coins
/// come from the "CoinUI" pool; a level whose pooler lacks it gets one made from <see cref="coinTemplate"/>.
/// </summary>
public sealed class CoinAnimator : Singleton<CoinAnimator>, IMovingCoins
{
    public const string CoinPoolTag = "CoinUI";

    public int defaultCoinsCount = 15;

    /// <summary>The coin the pool is made of when the level's pooler has no "CoinUI" pool.</summary>
    public GameObject? coinTemplate;

    protected override void Start() => EnsureCoinPool();

    public void SpawnMovingCoins(Transform from, Transform to, float duration) =>
        SpawnMovingCoins(from, to, defaultCoinsCount, duration);

    public void SpawnMovingCoins(Transform from, Transform to, int coinsCount, float duration)
    {
        if (coinsCount < 2)
        {
            // The flight time divides by half the count; fewer than two coins have no flight time.
            Log.Error($"CoinAnimator: {coinsCount} coins cannot fly; at least 2 are needed");
            return;
        }
        StartRoutine(MoveCoins(from, to, coinsCount, duration));
    }

    private IEnumerator MoveCoins(Transform from, Transform to, int count, float duration)
    {
        var pooler = ObjectPooler.Instance;
        if (pooler == null || !EnsureCoinPool())
            yield break;
        var flight = duration / (count / 2);
        var gap = new WaitForSeconds(duration / count);
        for (var i = 0; i < count; i++)
        {
            var coin = pooler.SpawnObject(CoinPoolTag);
            if (coin != null && from.GameObject.IsAlive && to.GameObject.IsAlive)
            {
                coin.SetActive(true);
                // Its own size in the canvas: a coin made outside it would otherwise keep its world scale.
                coin.Transform.SetParent(Transform, worldPositionStays: false);
                coin.Transform.Position = from.Position;
                coin.Transform.TweenMovePooled(to.Position, flight);
                pooler.DelayedReturnObject(coin, CoinPoolTag, flight);
            }
            yield return gap;
        }
    }

    private bool EnsureCoinPool()
    {
        var pooler = ObjectPooler.Instance;
        if (pooler == null)
            return false;
        if (pooler.poolsDictionary.ContainsKey(CoinPoolTag))
            return true;
        if (coinTemplate == null)
        {
            Log.Error("CoinAnimator: no \"CoinUI\" pool and no coin template; coins do not fly");
            return false;
        }
        return pooler.AddPool(new Pool { template = coinTemplate, nameAsTag = false, poolTag = CoinPoolTag });
    }
}
