using System.Globalization;
using Core;

namespace Extensions;

/// <summary>
/// The one place where the game's analytics events get their names, parameter names, order and
/// text forms. Integers go out in invariant decimal digits (written into a reused buffer, so a
/// number never seen before makes no string), booleans as "True"/"False".
/// An adapter that is missing or throws never stops the caller: the event is skipped and the
/// first such failure is logged.
/// </summary>
public static class GameplayAnalyticsExtension
{
    private static bool _warned;
    [ThreadStatic] private static EventParameter[]?[]? _lists;
    // The digits of one event's numbers, written in place; free again once the event is sent.
    [ThreadStatic] private static char[]? _digits;
    [ThreadStatic] private static int _digitsUsed;

    static GameplayAnalyticsExtension() => GameWorld.RegisterReset(() => _warned = false);

    public static void ZoneUnlock(IEventAnalyticsAdapter? adapter, string zoneId, int zoneUnlockProgressCount) =>
        Send(adapter, "zone_unlock", new("zone_id", zoneId), new("zone_unlock_progress_count", Text(zoneUnlockProgressCount)));

    public static void ZoneUnlockProgress(IEventAnalyticsAdapter? adapter, string zoneId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "zone_unlock_progress", new("zone_id", zoneId), new("remaining_unlock_money", Text(remainingUnlockMoney)), new("money_in_wallet", Text(moneyInWallet)));

    public static void StandUnlock(IEventAnalyticsAdapter? adapter, string standId, int standUnlockProgressCount) =>
        Send(adapter, "stand_unlock", new("stand_id", standId), new("stand_unlock_progress_count", Text(standUnlockProgressCount)));

    public static void StandUnlockProgress(IEventAnalyticsAdapter? adapter, string standId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "stand_unlock_progress", new("stand_id", standId), new("remaining_unlock_money", Text(remainingUnlockMoney)), new("money_in_wallet", Text(moneyInWallet)));

    public static void DeviceUnlock(IEventAnalyticsAdapter? adapter, string deviceId, int deviceUnlockProgressCount) =>
        Send(adapter, "device_unlock", new("device_id", deviceId), new("device_unlock_progress_count", Text(deviceUnlockProgressCount)));

    public static void DeviceUnlockProgress(IEventAnalyticsAdapter? adapter, string deviceId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "device_unlock_progress", new("device_id", deviceId), new("remaining_unlock_money", Text(remainingUnlockMoney)), new("money_in_wallet", Text(moneyInWallet)));

    public static void HelperUnlock(IEventAnalyticsAdapter? adapter, string workerId, int workerUnlockProgressCount) =>
        Send(adapter, "helper_unlock", new("helper_id", workerId), new("helper_unlock_progress_count", Text(workerUnlockProgressCount)));

    public static void HelperUnlockProgress(IEventAnalyticsAdapter? adapter, string workerId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "helper_unlock_progress", new("helper_id", workerId), new("remaining_unlock_money", Text(remainingUnlockMoney)), new("money_in_wallet", Text(moneyInWallet)));

    public static void EndOfDay(IEventAnalyticsAdapter? adapter, int moneyInWallet, int moneyInStack, bool internetConnection, int happyCustomer, int sadCustomer) =>
        Send(adapter, "end_of_day", new("money_in_wallet", Text(moneyInWallet)), new("money_in_stack", Text(moneyInStack)),
            new("internet_connection", Text(internetConnection)), new("happy_customer", Text(happyCustomer)), new("sad_customer", Text(sadCustomer)));

    public static void EndOfNight(IEventAnalyticsAdapter? adapter, int moneyInWallet, int moneyInStack, bool internetConnection) =>
        Send(adapter, "end_of_night", new("money_in_wallet", Text(moneyInWallet)), new("money_in_stack", Text(moneyInStack)), new("internet_connection", Text(internetConnection)));

    public static void TransferMoney(IEventAnalyticsAdapter? adapter, int totalMoneyInStack, int transferMoney, int remainingMoneyInStack) =>
        Send(adapter, "transfer_money", new("total_money_in_stack", Text(totalMoneyInStack)), new("transfer_money", Text(transferMoney)),
            new("remaining_money_in_stack", Text(remainingMoneyInStack)));

    /// <summary>Money values are floats in the game; events carry them truncated toward zero.</summary>
    public static int Truncate(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Truncate(value), int.MinValue, int.MaxValue) : 0;

    public static int Truncate(double value) => double.IsFinite(value) ? (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue) : 0;

    private static ReadOnlyMemory<char> Text(int value)
    {
        var digits = _digits ??= new char[64];
        if (digits.Length - _digitsUsed < 11) _digitsUsed = 0; // never reached: an event has at most 5 numbers
        value.TryFormat(digits.AsSpan(_digitsUsed), out var length, default, CultureInfo.InvariantCulture);
        var text = new ReadOnlyMemory<char>(digits, _digitsUsed, length);
        _digitsUsed += length;
        return text;
    }

    private static ReadOnlyMemory<char> Text(bool value) => (value ? "True" : "False").AsMemory();

    private static void Send(IEventAnalyticsAdapter? adapter, string name, params ReadOnlySpan<EventParameter> parameters)
    {
        if (adapter == null)
        {
            _digitsUsed = 0;
            WarnOnce($"Analytics: no event adapter; '{name}' and later events are skipped.");
            return;
        }
        // Adapters copy what they keep, so one list per size (per thread: each game has its own) serves every event.
        var lists = _lists ??= new EventParameter[]?[8];
        var list = parameters.Length < lists.Length ? lists[parameters.Length] ??= new EventParameter[parameters.Length] : new EventParameter[parameters.Length];
        parameters.CopyTo(list);
        try
        {
            adapter.LogEvent(name, list);
        }
        catch (Exception e)
        {
            WarnOnce($"Analytics: the event adapter failed on '{name}' ({e.GetType().Name}: {e.Message}); the event is skipped.");
        }
        finally
        {
            _digitsUsed = 0;
        }
    }

    private static void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        if (GameWorld.HasWorld) GameWorld.Current.Log.Warning(message);
    }
}
