namespace Kunaido.Game.Platform;

/// <summary>Why an advert did not load or show.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message)
{
    /// <summary>The code's symbolic name where it has one, otherwise the number.</summary>
    public string CodeText => Enum.IsDefined(Code) ? Code.ToString() : ((int)Code).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
