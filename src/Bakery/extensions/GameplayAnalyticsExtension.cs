using System.Globalization;
using Core;

namespace Extensions;

/// <summary>
/// The one place where the game's analytics events get their names, parameter names, order and
/// text forms. Integers go out in invariant decimal digits, booleans as "True"/"False".
/// An adapter that is missing or throws never stops the caller: the event is skipped and the
/// first such failure is logged.
/// </summary>
public static class GameplayAnalyticsExtension
{
    private static bool _warned;
    [ThreadStatic] private static KeyValuePair<string, string>[]?[]? _lists;

    static GameplayAnalyticsExtension() => GameWorld.RegisterReset(() => _warned = false);

    public static void ZoneUnlock(IEventAnalyticsAdapter? adapter, string zoneId, int zoneUnlockProgressCount) =>
        Send(adapter, "zone_unlock", ("zone_id", zoneId), ("zone_unlock_progress_count", Text(zoneUnlockProgressCount)));

    public static void ZoneUnlockProgress(IEventAnalyticsAdapter? adapter, string zoneId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "zone_unlock_progress", ("zone_id", zoneId), ("remaining_unlock_money", Text(remainingUnlockMoney)), ("money_in_wallet", Text(moneyInWallet)));

    public static void StandUnlock(IEventAnalyticsAdapter? adapter, string standId, int standUnlockProgressCount) =>
        Send(adapter, "stand_unlock", ("stand_id", standId), ("stand_unlock_progress_count", Text(standUnlockProgressCount)));

    public static void StandUnlockProgress(IEventAnalyticsAdapter? adapter, string standId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "stand_unlock_progress", ("stand_id", standId), ("remaining_unlock_money", Text(remainingUnlockMoney)), ("money_in_wallet", Text(moneyInWallet)));

    public static void DeviceUnlock(IEventAnalyticsAdapter? adapter, string deviceId, int deviceUnlockProgressCount) =>
        Send(adapter, "device_unlock", ("device_id", deviceId), ("device_unlock_progress_count", Text(deviceUnlockProgressCount)));

    public static void DeviceUnlockProgress(IEventAnalyticsAdapter? adapter, string deviceId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "device_unlock_progress", ("device_id", deviceId), ("remaining_unlock_money", Text(remainingUnlockMoney)), ("money_in_wallet", Text(moneyInWallet)));

    public static void HelperUnlock(IEventAnalyticsAdapter? adapter, string workerId, int workerUnlockProgressCount) =>
        Send(adapter, "helper_unlock", ("helper_id", workerId), ("helper_unlock_progress_count", Text(workerUnlockProgressCount)));

    public static void HelperUnlockProgress(IEventAnalyticsAdapter? adapter, string workerId, int remainingUnlockMoney, int moneyInWallet) =>
        Send(adapter, "helper_unlock_progress", ("helper_id", workerId), ("remaining_unlock_money", Text(remainingUnlockMoney)), ("money_in_wallet", Text(moneyInWallet)));

    public static void EndOfDay(IEventAnalyticsAdapter? adapter, int moneyInWallet, int moneyInStack, bool internetConnection, int happyCustomer, int sadCustomer) =>
        Send(adapter, "end_of_day", ("money_in_wallet", Text(moneyInWallet)), ("money_in_stack", Text(moneyInStack)),
            ("internet_connection", Text(internetConnection)), ("happy_customer", Text(happyCustomer)), ("sad_customer", Text(sadCustomer)));

    public static void EndOfNight(IEventAnalyticsAdapter? adapter, int moneyInWallet, int moneyInStack, bool internetConnection) =>
        Send(adapter, "end_of_night", ("money_in_wallet", Text(moneyInWallet)), ("money_in_stack", Text(moneyInStack)), ("internet_connection", Text(internetConnection)));

    public static void TransferMoney(IEventAnalyticsAdapter? adapter, int totalMoneyInStack, int transferMoney, int remainingMoneyInStack) =>
        Send(adapter, "transfer_money", ("total_money_in_stack", Text(totalMoneyInStack)), ("transfer_money", Text(transferMoney)),
            ("remaining_money_in_stack", Text(remainingMoneyInStack)));

    /// <summary>Money values are floats in the game; events carry them truncated toward zero.</summary>
    public static int Truncate(float value) => float.IsFinite(value) ? (int)Math.Clamp(MathF.Truncate(value), int.MinValue, int.MaxValue) : 0;

    private static string Text(int value) => Hearth.Platform.NumberText.Of(value);

    private static string Text(bool value) => value ? "True" : "False";

    private static void Send(IEventAnalyticsAdapter? adapter, string name, params ReadOnlySpan<(string Key, string Value)> parameters)
    {
        if (adapter == null)
        {
            WarnOnce($"Analytics: no event adapter; '{name}' and later events are skipped.");
            return;
        }
        // Adapters copy what they keep, so one list per size (per thread: each game has its own) serves every event.
        var lists = _lists ??= new KeyValuePair<string, string>[]?[8];
        var list = parameters.Length < lists.Length ? lists[parameters.Length] ??= new KeyValuePair<string, string>[parameters.Length] : new KeyValuePair<string, string>[parameters.Length];
        for (var i = 0; i < parameters.Length; i++) list[i] = new(parameters[i].Key, parameters[i].Value);
        try
        {
            adapter.LogEvent(name, list);
        }
        catch (Exception e)
        {
            WarnOnce($"Analytics: the event adapter failed on '{name}' ({e.GetType().Name}: {e.Message}); the event is skipped.");
        }
    }

    private static void WarnOnce(string message)
    {
        if (_warned) return;
        _warned = true;
        if (GameWorld.HasWorld) GameWorld.Current.Log.Warning(message);
    }
}
