/*
 * Resolves a mob ID to its data row for spawning. TryGetSpawnMob does the lookup, and
 * LogMissingMob keeps a set of the IDs already reported, so a caller that keeps asking for the
 * same bad ID logs it once.
 */
using Bulwark.Game.GameData;
using Bulwark.Game.Utilities;
using Data;

namespace Bulwark.Game.Controllers;

public sealed partial class MobsController
{
    /// <summary>The spawnable mob rows by ID; a missing ID is reported once.</summary>
    public sealed class MobCatalog
    {
        private readonly DataKeyArray<MobData, string>? _mobs;
        private readonly HashSet<string> _loggedMissingMobIDs = new(StringComparer.Ordinal);

        public MobCatalog(DataKeyArray<MobData, string>? mobs)
        {
            _mobs = mobs;
        }

        public bool TryGetSpawnMob(string? mobID, out MobData? data)
        {
            // A null or empty ID and a null or empty table skip the lookup and count as missing.
            data = !string.IsNullOrEmpty(mobID) && _mobs != null && _mobs.Length > 0 ? _mobs.TryGetValue(mobID) : null;
            if (data != null) return true;
            LogMissingMob(mobID);
            data = null;
            return false;
        }

        private void LogMissingMob(string? mobID)
        {
            // Null and empty IDs share one entry in the set.
            string id = mobID ?? "";
            if (!_loggedMissingMobIDs.Add(id)) return;
            Log.E("MobID '" + id + "' was not found in GameData. Download GameData through Tools/Download gd.", true);
        }
    }
}
