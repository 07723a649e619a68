namespace FortuneIsland.Kit.Characters;

/// <summary>
/// A mover that steps its figure's moving parts on credit in frames nothing draws (see
/// <see cref="UnseenCredit"/>): it keeps an account for each part it steps so.
/// </summary>
public interface IUnseenCreditor
{
    /// <summary>The account this mover keeps for <paramref name="part"/>.</summary>
    ref UnseenCredit CreditFor(MoverStepped part);
}
