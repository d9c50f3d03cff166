/*
 * Adds two display flags to a base reward and stores them in the same map as the base's own
 * entries. Both Serialize and Deserialize call the base first, then handle the flags under the
 * shared key constants.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A season-pass reward: a reward that may show the box icon and may be the season's chase reward.</summary>
public sealed class SeasonPassRewardData : RewardData
{
    public const string c_useGachaponIconKey = "useGachaponIcon";
    public const string c_isChaseRewardKey = "isChaseReward";

    private bool m_useGachaponIcon;
    private bool m_isChaseReward;

    public SeasonPassRewardData()
    {
    }

    public SeasonPassRewardData(string? id, string? type, int amount, bool useGachaponIcon, bool isChaseReward)
        : base(id, type, amount)
    {
        m_useGachaponIcon = useGachaponIcon;
        m_isChaseReward = isChaseReward;
    }

    public bool useGachaponIcon => m_useGachaponIcon;

    public bool isChaseReward => m_isChaseReward;

    public override object? Serialize()
    {
        // The cast needs the base to return exactly this dictionary type; any other type would
        // throw here.
        var map = (Dictionary<string, object?>)base.Serialize()!;
        map[c_useGachaponIconKey] = m_useGachaponIcon;
        map[c_isChaseRewardKey] = m_isChaseReward;
        return map;
    }

    public override void Deserialize(object? data)
    {
        // The base reads its part from the same data, and each flag then falls back to false when
        // its key is absent.
        base.Deserialize(data);
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(SeasonPassRewardData));
        m_useGachaponIcon = map.GetBool(c_useGachaponIconKey, false);
        m_isChaseReward = map.GetBool(c_isChaseRewardKey, false);
    }
}
