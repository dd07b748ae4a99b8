namespace Counterweight.Game.Ui;

/// <summary>Something whose labels follow the run's language.</summary>
public interface ILanguage
{
    void InitLanguage();
}
