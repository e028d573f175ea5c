using Ky.Scripting;

namespace Ky.UI;

/// <summary>Something that rewrites its texts when <see cref="Localization"/> asks every text to localize itself.</summary>
[LuaBind]
public interface ILocalize
{
    /// <summary>Takes the texts of the current language.</summary>
    void OnLocalize();
}
