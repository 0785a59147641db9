using Engine;
using Roadforge.GameCore;

namespace Roadforge.Game;

/// <summary>The bot in the race: lanes, skills by simple rules every 0.2 s, and the rubber band toward the player.</summary>
public sealed partial class Bot
{
    const float GUN_AHEAD_MARGIN = 1.5f;

    protected override void EveryFrame()
    {
        if (_currentStage != LevelStages.Race || _car is null) return;
        float dt = Engine.Time.DeltaTime;
        if (_manualRaceHandle) ManualRaceHandle(dt);
        else
        {
            _changeSplineXOffsetDelay -= dt;
            if (_changeSplineXOffsetDelay < 0f)
            {
                float move = Rng.Range(0.5f, 1f);
                _lineOffsetX += Rng.Value > 0.5f ? move : -move;
                _changeSplineXOffsetDelay = Rng.Range(0.5f, 2f);
            }
            _tryUseSkillTimer -= dt;
            if (_tryUseSkillTimer < 0f)
            {
                TryUseSkills();
                _tryUseSkillTimer = _tryUseSkillDelay;
            }
        }
        // The car keeps the target within 5 of the spline by moving its pivot back.
        _car.UpdateLineOffset(_lineOffsetX);
        CheatBotSpeedCoefByPlayerDistance();
    }

    void ManualRaceHandle(float dt)
    {
        if (Input.GetKey(Key.G)) _lineOffsetX -= _lineOffsetChangeSpeed * dt;
        if (Input.GetKey(Key.H)) _lineOffsetX += _lineOffsetChangeSpeed * dt;
        if (Input.GetKeyDown(Key.B) && _car!.NitroSkill is { IsReadyToUse: true } nitro) nitro.Activate();
    }

    /// <summary>Bomb and oil when not last, nitro when behind the player and not close to a pit, the gun at a car
    /// well ahead when not first.</summary>
    void TryUseSkills()
    {
        if (_runtimeRaceInfo is null) return;
        TryUseSkills(_runtimeRaceInfo.GetPlaceNumber(_car!), _runtimeRaceInfo.TotalCars);
    }

    /// <summary>The rules for a bot at a place out of a number of cars.</summary>
    internal void TryUseSkills(int place, int total)
    {
        var car = _car!;
        float distance = car.DistanceFromRaceStart;

        if (place < total && _useBombOrOilDelay.IsElapsed && car.BombSkill is { IsReadyToUse: true } bomb)
        {
            bomb.Activate();
            _useBombOrOilDelay.Reset();
        }
        if (_useBombOrOilDelay.IsElapsed && _useOilAfterStopPointDelay.IsElapsed && place < total && car.OilSkill is { IsReadyToUse: true } oil)
        {
            oil.Activate();
            _useBombOrOilDelay.Reset();
        }
        bool pitClose = _nextPitstopInfo is not null && distance > _nextPitstopInfo.DistanceFromRaceStart - _config!.DontUseNitroIfPitStopDistanceLeft;
        if (!pitClose && _playerCar is not null && distance < _playerCar.DistanceFromRaceStart && car.NitroSkill is { IsReadyToUse: true } nitro)
            nitro.Activate();
        if (place > 1 && _runtimeRaceInfo is not null && car.GunSkill is { IsReadyToUse: true } gun)
        {
            for (int p = place - 1; p >= 1; p--)
            {
                var ahead = _runtimeRaceInfo.GetCar(p);
                if (ahead.DistanceFromRaceStart - GUN_AHEAD_MARGIN > distance + _config!.UseGunIfCarAheadDistance)
                {
                    gun.Activate();
                    break;
                }
            }
        }
    }

    /// <summary>A random equipped skill when it is ready, else the first ready one; nothing when none is.</summary>
    public void UseRandomSkill()
    {
        if (_car is null) return;
        var skills = _car.EquippedSkills;
        if (skills.Count == 0) return;
        ActiveSkill? pick = skills[Rng.Range(0, skills.Count)];
        if (!pick.IsReadyToUse)
        {
            pick = null;
            for (int i = 0; i < skills.Count && pick is null; i++)
                if (skills[i].IsReadyToUse) pick = skills[i];
        }
        pick?.Activate();
    }

    /// <summary>The extra speed that keeps the bot near the player.</summary>
    void CheatBotSpeedCoefByPlayerDistance()
    {
        if (_playerCar is null || _config is null) return;
        float gap = _playerCar.DistanceFromRaceStart - _car!.DistanceFromRaceStart;
        float dv = _playerCar.SpeedWithoutBoostCoef - _car.SpeedWithoutBoostCoef;
        _car.SetCheatSpeedToAdd(CheatSpeedFor(_config, gap, dv));
    }

    /// <summary>The rubber band for a gap to the player (positive: the player leads) and a speed difference
    /// (player minus bot).</summary>
    internal static float CheatSpeedFor(BotSettingsSO config, float gap, float dv)
    {
        if (gap > 0f)
        {
            if (dv < -3f) return 0f;
            float catchUp = MathF.Max(dv, 10f);
            if (gap > config.CheatMaxEffectRadius) catchUp += (gap - config.CheatMaxEffectRadius) * config.CatchUpByDistanceCoefIfMaxEffect;
            return catchUp * config.CatchUpCoefIfPlayerFarAhead * Effect(config, MathF.Abs(gap + config.CatchUpRadiusEffectOffset));
        }
        if (dv > 0f) return 0f;
        float slowDown = dv == 0f ? -3f : dv;
        return slowDown * config.SlowDownCoefIfBotFarAhead * Effect(config, MathF.Abs(gap));
    }

    static float Effect(BotSettingsSO config, float x) =>
        Math.Clamp((x - config.CheatNoEffectRadius) / config.CheatEffectRadiusDifference, 0f, 1f);
}
