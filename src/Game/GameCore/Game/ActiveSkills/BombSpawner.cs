using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Newtonsoft.Json;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The bomb cart on a car's back: shows the next bomb, sized by the item's level, and drops it.</summary>
public sealed class BombSpawner : Component
{
    [JsonProperty] Template[] _bombPrefabs = Array.Empty<Template>();
    [JsonProperty] int _bombPrefabIndex;
    [JsonProperty] Vector3[] _bombCartScales = { Vector3.One };
    [JsonProperty] Vector3[] _bombCartOffsets = { Vector3.Zero };
    [JsonProperty] Transform? _cartBomb;
    [JsonProperty] MeshRenderer? _cartRenderer;
    [JsonProperty] Transform? _spawnPoint;
#pragma warning disable CS0169 // kept with the cart's record, never read
    float _damage, _slowDownCoef, _slowDownDuration;
#pragma warning restore CS0169
    CarController? _car;
    PoolManager? _pool;

    public Transform? CartBomb => _cartBomb;

    /// <summary>Authoring: the bomb templates and which one drops, the cart look per level and the drop point.</summary>
    public void Configure(Template[] bombPrefabs, int bombPrefabIndex, Vector3[] cartScales, Vector3[] cartOffsets,
        Transform cartBomb, MeshRenderer? cartRenderer, Transform spawnPoint)
    {
        _bombPrefabs = bombPrefabs;
        _bombPrefabIndex = bombPrefabIndex;
        _bombCartScales = cartScales;
        _bombCartOffsets = cartOffsets;
        _cartBomb = cartBomb;
        _cartRenderer = cartRenderer;
        _spawnPoint = spawnPoint;
    }

    public void Init(CarController car)
    {
        _car = car;
        if (_spawnPoint is null) return;
        // Bombs lie on the road, whatever the height of the cart.
        var local = car.Transform.InverseTransformPoint(_spawnPoint.Position);
        var p = _spawnPoint.Position;
        _spawnPoint.Position = new Vector3(p.X, p.Y - local.Y + 0.05f, p.Z);
    }

    public void SetVisuals(CarViewItemData? viewData, int levelIndex)
    {
        if (viewData is null)
        {
            if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
            return;
        }
        if (_cartRenderer is not null)
        {
            if (viewData.Texture is not null && viewData.Texture != _cartRenderer.SharedMaterial?.MainTexture)
                _cartRenderer.Material.MainTexture = viewData.Texture;
            if (viewData.Mesh is not null) _cartRenderer.Mesh = viewData.Mesh;
        }
        if (_cartBomb is not null && _bombCartScales.Length > 0)
        {
            int i = Math.Min(levelIndex, _bombCartScales.Length - 1);
            _cartBomb.LocalScale = _bombCartScales[i];
            _cartBomb.LocalPosition = _bombCartOffsets[Math.Min(i, _bombCartOffsets.Length - 1)];
        }
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    /// <summary>Bombs on the road at once in a race where every racer drops them (one pool serves them all): the
    /// pool starts this full so that it does not grow mid-race.</summary>
    public const int BOMB_POOL_SIZE = 12;

    /// <summary>The pools of the bombs and of the game's explosion, made as a race leg starts, so the first drop
    /// and the first blast build nothing; a cart used without them makes them then.</summary>
    public void CreatePools()
    {
        _pool ??= PoolManager.instance;
        if (_pool is null || _bombPrefabs.Length == 0) return;
        var template = _bombPrefabs[Math.Clamp(_bombPrefabIndex, 0, _bombPrefabs.Length - 1)];
        if (!_pool.HasPoolOf(template)) _pool.CreateScenePool(template, BOMB_POOL_SIZE, Transform, true, 3);
        // The same pool a bomb makes at its first blast.
        if (!_pool.HasPoolOf(SkillTemplates.BombExplosion)) _pool.CreateScenePool(SkillTemplates.BombExplosion, 3, Transform, true, 2);
    }

    public void Use(float damage, float slowDownCoef, float slowDownDuration)
    {
        _pool ??= PoolManager.instance;
        if (_pool is not null && _bombPrefabs.Length > 0 && _car is not null)
        {
            var spawn = _spawnPoint ?? Transform;
            var template = _bombPrefabs[Math.Clamp(_bombPrefabIndex, 0, _bombPrefabs.Length - 1)];
            if (!_pool.HasPoolOf(template)) _pool.CreateScenePool(template, BOMB_POOL_SIZE, Transform, true, 3);
            _pool.Reuse<Bomb>(template, spawn.Position, spawn.Rotation)?.OnAppear(_car, damage, slowDownCoef, slowDownDuration);
        }
        _cartBomb?.SceneObject.SetActive(false);
    }

    public void AppearBomb()
    {
        if (_cartBomb is null) return;
        _cartBomb.LocalScale = Vector3.Zero;
        _cartBomb.SceneObject.SetActive(true);
        _cartBomb.TweenLocalScale(1f, 0.1f).TiedTo(SceneObject);
    }
}
