namespace Orv.Bootstrap.Abstractions
{
    /// <summary>The start-up sequence as the rest of the game sees it.</summary>
    public interface IBootstrapper
    {
        /// <summary>Runs the whole start-up again; ends when the new start-up has finished.</summary>
        Task Reinitialize();
    }
}

namespace Orv.Localization.Abstractions
{
    /// <summary>Texts of the current language.</summary>
    public interface ILocalizationService
    {
        /// <summary>True when the common text table and every other loaded table hold texts.</summary>
        bool IsInitialized { get; }

        /// <summary>The text of <paramref name="ident"/>, or the key itself when no table has it.</summary>
        string Translate(string ident);
    }
}

namespace Orv.Tutorial.Abstractions
{
    /// <summary>The tutorial system as the server connection sees it.</summary>
    public interface ITutorialSystem
    {
        /// <summary>Ends every scenario and clears every tutorial restriction.</summary>
        void CleanUp();
    }
}
