using System.Globalization;
using BusDash.Engine.Logging;
using BusDash.Engine.Settings;
using BusDash.State;

namespace BusDash.Engagement;

/// <summary>
/// The notifications this installation has opened and the service has not yet recorded as opened,
/// kept under "OpenedNotifications" so that an opening pays once whatever follows it: a quit, a
/// crash, a call to the service that fails and is made again, the same notification offered again.
/// Each save is atomic but coins and this list are two saves, so paying is journaled: the entry first
/// says what is paid from which balance ("id:coins:balance"), then the coins are added, then the
/// entry says paid (the id alone). A launch that finds an entry still paying tells from the balance
/// whether its coins were added before the run ended.
/// </summary>
public sealed class OpenedNotifications(SettingsStore prefs, DebugLog log)
{
    private readonly record struct Entry(long Id, int Coins, int Balance, bool Paying);

    /// <summary>Whether the notification has been opened here, whatever the service knows of it.</summary>
    public bool Contains(long id) => Entries().Any(e => e.Id == id);

    /// <summary>The opened notifications whose opening the service is still to record.</summary>
    public IReadOnlyList<long> Unreported => [.. Entries().Where(e => !e.Paying).Select(e => e.Id)];

    /// <summary>Records the opening and pays <paramref name="coins"/> through <paramref name="pay"/>, unless it was opened before; says whether it was new.</summary>
    public bool Open(long id, int coins, Action<int> pay)
    {
        if (Contains(id))
            return false;
        if (coins > 0)
        {
            Save([.. Entries(), new Entry(id, coins, StoreManager.GET_COINS(), Paying: true)]);
            pay(coins);
        }
        Save([.. Entries().Where(e => e.Id != id), new Entry(id, 0, 0, Paying: false)]);
        return true;
    }

    /// <summary>Finishes the payments a run left half done: pays those whose coins the balance does not hold yet.</summary>
    public void Recover(Action<int> pay)
    {
        foreach (Entry paying in Entries().Where(e => e.Paying))
        {
            bool paid = StoreManager.GET_COINS() != paying.Balance;
            log.Info($"------- opened notification {paying.Id}: its {paying.Coins} coins {(paid ? "were paid" : "are paid now")}");
            if (!paid)
                pay(paying.Coins);
            Save([.. Entries().Where(e => e.Id != paying.Id), paying with { Paying = false }]);
        }
    }

    /// <summary>The service has recorded the opening, or will never know the notification: it is kept no longer.</summary>
    public void Forget(long id) => Save([.. Entries().Where(e => e.Id != id)]);

    /// <summary>The entries; one that is none (a file edited by hand) is left out, said once and saved without.</summary>
    private List<Entry> Entries()
    {
        var entries = new List<Entry>();
        string[] words = prefs.GetString(SavedKeys.OpenedNotifications).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (string word in words)
        {
            if (Parse(word) is Entry entry)
                entries.Add(entry);
            else
                log.Warning($"------- opened notifications: '{word}' is no entry; it is left out");
        }
        if (entries.Count < words.Length)
            Save(entries);
        return entries;
    }

    private static Entry? Parse(string word)
    {
        string[] parts = word.Split(':');
        if (!long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long id))
            return null;
        if (parts.Length == 1)
            return new Entry(id, 0, 0, Paying: false);
        return parts.Length == 3
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int coins)
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out int balance)
            ? new Entry(id, coins, balance, Paying: true)
            : null;
    }

    private void Save(IEnumerable<Entry> entries) =>
        prefs.SetString(SavedKeys.OpenedNotifications, string.Join(" ", entries.Select(e =>
            e.Paying ? string.Create(CultureInfo.InvariantCulture, $"{e.Id}:{e.Coins}:{e.Balance}") : e.Id.ToString(CultureInfo.InvariantCulture))));
}
