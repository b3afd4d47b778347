# Completion of retrodesk's options and their values for bash.
_retrodesk() {
  local cur prev
  cur="${COMP_WORDS[COMP_CWORD]}"
  prev="${COMP_WORDS[COMP_CWORD-1]}"
  case "$prev" in
    --script|--prefs|--settings|--log) COMPREPLY=($(compgen -f -- "$cur")); return ;;
    --content|--extra-scenes) COMPREPLY=($(compgen -d -- "$cur")); return ;;
    --network) COMPREPLY=($(compgen -W "none mobile local" -- "$cur")); return ;;
    --web) COMPREPLY=($(compgen -W "browser none" -- "$cur")); return ;;
    --open) COMPREPLY=($(compgen -W "calculator explorer photos editor paint player settings mines klondike" -- "$cur")); return ;;
    --size) COMPREPLY=($(compgen -W "1280x720 1920x1080 800x600" -- "$cur")); return ;;
    --scene|--now|--culture|--fps|--seed) return ;;
  esac
  COMPREPLY=($(compgen -W "--headless --fps --script --prefs --scene --now --culture --network --settings --size --log
    --content --extra-scenes --web --open --seed --version --help check schema" -- "$cur"))
}
complete -o filenames -F _retrodesk retrodesk
