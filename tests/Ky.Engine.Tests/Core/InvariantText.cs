using System.Globalization;

namespace Ky.Engine.Tests.Core;

/// <summary>Runs text formatting under a culture whose decimal separator is a comma, to prove it is ignored.</summary>
internal static class InvariantText
{
    public static string UnderCommaCulture(Func<string> format)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            return format();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
