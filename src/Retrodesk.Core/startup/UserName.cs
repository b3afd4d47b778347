using Retrodesk.Engine;
using Retrodesk.State;

namespace Retrodesk.Startup;

/// <summary>
/// The name form: while the field is empty it shows <see cref="objeto"/>, otherwise <see cref="Next"/>, and it
/// remembers the last text the field held. <see cref="Salvar"/> stores that text as the user's name;
/// <see cref="Excluir"/> empties the whole store.
/// </summary>
public sealed class userName : Component
{
    /// <summary>Where the user types the name.</summary>
    public TextInput? campo;
    /// <summary>The way on, shown while the field holds text.</summary>
    public Element? Next;
    /// <summary>Shown while the field is empty.</summary>
    public Element? objeto;
    /// <summary>The last text the field held (null before it held any).</summary>
    public string? nome { get; private set; }

    protected internal override void Frame()
    {
        if (campo == null) return;
        var text = campo.Text;
        if (text.Length == 0)
        {
            objeto?.Show();
            Next?.Hide();
        }
        if (text.Length != 0)
        {
            objeto?.Hide();
            Next?.Show();
            nome = text;
        }
    }

    /// <summary>
    /// Stores the remembered name. Before the field ever held text there is no name, and nothing is stored: an empty
    /// name would let the start scene pass a user who never gave one.
    /// </summary>
    public void Salvar()
    {
        if (nome == null) return;
        Prefs.SetString(PrefKeys.Nome, nome);
    }

    /// <summary>Empties the whole preference store: the next start is a first start again.</summary>
    public void Excluir() => Prefs.DeleteAll();
}

/// <summary>Fills a label with the stored user name when its scene loads (or leaves it as it is if none).</summary>
public sealed class loadnameuser : Component
{
    public Label? nome;

    protected internal override void Load() => Refresh();

    /// <summary>Writes the stored name again (after it changed).</summary>
    public void Refresh()
    {
        if (nome == null || !Prefs.HasKey(PrefKeys.Nome)) return;
        nome.Text = Prefs.GetString(PrefKeys.Nome);
    }
}
