/*
 * Turns the SDK's ad and impression data into one flat JSON object. The two From methods copy
 * their different sources into the same members, and both JSON methods share one writer, so the
 * callback text and the log text differ only in the ad unit id.
 */
using System.Text;
using System.Text.Json;
using Engine.Ads;

/// <summary>The JSON text handed to the reward and paid-impression callbacks.</summary>
public sealed class AdRevenueInfo
{
    /// <summary>The revenue, null when the SDK gives none.</summary>
    public double? amount { get; init; }

    public string adNetwork { get; init; } = string.Empty;

    public string adUnitId { get; init; } = string.Empty;

    public string adUnitName { get; init; } = string.Empty;

    public string country { get; init; } = string.Empty;

    public static AdRevenueInfo From(MediationAdInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return new AdRevenueInfo { amount = info.Revenue, adNetwork = info.AdNetwork, adUnitId = info.AdUnitId, adUnitName = info.AdUnitName, country = info.Country };
    }

    public static AdRevenueInfo From(MediationImpressionData data)
    {
        // The impression data names its ad unit members differently; they land in the same
        // adUnitId and adUnitName.
        ArgumentNullException.ThrowIfNull(data);
        return new AdRevenueInfo { amount = data.Revenue, adNetwork = data.AdNetwork, adUnitId = data.MediationAdUnitId, adUnitName = data.MediationAdUnitName, country = data.Country };
    }

    /// <summary>One object, members in order: amount, adNetwork, adUnitId, adUnitName, country.</summary>
    public string ToJson() => Write(adUnitId);

    /// <summary>The JSON with the ad unit id hidden, for log lines.</summary>
    internal string ToLogJson() => Write("***");

    private string Write(string shownAdUnitId)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer before the buffer is read: disposal flushes the
        // pending JSON, without which the text could come out empty.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            // JSON has no NaN or infinity and WriteNumber throws on them, so they are written as
            // null, like a missing revenue. An amount of 0 is finite and stays 0.
            if (amount is { } value && double.IsFinite(value))
            {
                writer.WriteNumber("amount", value);
            }
            else
            {
                writer.WriteNull("amount");
            }

            writer.WriteString("adNetwork", adNetwork);
            writer.WriteString("adUnitId", shownAdUnitId);
            writer.WriteString("adUnitName", adUnitName);
            writer.WriteString("country", country);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
