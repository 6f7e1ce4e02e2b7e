namespace Bulwark.Game.Controllers;

public sealed partial class PlayerCharacterController
{
    /// <summary>Adds experience; reaching the level's need raises one level at most and queues that level's reward.</summary>
    public void CollectXP(float count)
    {
        _xp += count;
        if (_xp >= _maxXP)
        {
            int n = _currentHeroLevels.Length;
            if (_playerLevel < n)
            {
                string? reward = _currentHeroLevels[_playerLevel].Reward;
                _playerLevel++;
                _xp -= _maxXP;
                _maxXP = ComputeMaxXP();
                if (!string.IsNullOrEmpty(reward)) _oneOfThreeCollect.Collect(reward);
            }
            else
            {
                _xp = _maxXP;
            }
        }
        UpdateXPView();
    }

    /// <summary>Row L holds what level L needs to rise; a preset without rows needs nothing and shows an empty bar.</summary>
    private float ComputeMaxXP()
    {
        int n = _currentHeroLevels.Length;
        return n == 0 ? 0f : _currentHeroLevels[Math.Min(_playerLevel, n - 1)].Experience;
    }
}
