using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Shell;

/// <summary>One line of the referral credit history.</summary>
public sealed class RewardTransactionItem : Component
{
    public Text? label;
}
